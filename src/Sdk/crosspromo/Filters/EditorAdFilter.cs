namespace Maltrove.CrossPromo;

/// <summary>Lets every entry through, for runs without a device to ask; the service never makes it by itself.</summary>
public sealed class EditorAdFilter : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args) => true;
}
