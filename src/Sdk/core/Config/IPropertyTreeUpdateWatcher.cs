namespace Maltrove.Config;

/// <summary>A hook a typed object may implement to hear that the property tree it was made from was updated.</summary>
public interface IPropertyTreeUpdateWatcher
{
    void OwnerPropertyTreeUpdated();
}
