namespace Maltrove.Config;

/// <summary>A hook a typed object may implement to hear that the container that owns it was updated.</summary>
public interface IContainerUpdateWatcher
{
    void OwnerContainerUpdated();
}
