namespace Maltrove.CrossPromo;

/// <summary>Decides whether an entry may be shown at all, e.g. not when its promoted app is installed.</summary>
public interface IAdFilter
{
    void Initialize();

    void Deinitialize();

    bool CanShowAd(AdFilterArgs args);
}
