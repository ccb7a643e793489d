using Engine;
using Platform.StandIns;

namespace Maltrove.CrossPromo;

/// <summary>
/// Opens what a click chain resolved: web addresses through the engine's opener, "market://details?..." through the
/// store, on the main thread of the engine the service runs on. Anything else (a script, a file, an intent address
/// handed back by a server) is refused, so a server's answer can never make the app open arbitrary schemes.
/// </summary>
/// <remarks>Any thread: the check runs inside the call, the open itself at the next frame unless called on the main thread.</remarks>
internal static class ClickUrlOpener
{
    /// <summary>True when the text is an address the app opens; the open follows on the main thread.</summary>
    public static bool Open(GameEngine? engine, string? text)
    {
        Action? open = null;
        if (UrlOpener.TryParseWebAddress(text, out _))
        {
            open = () => UrlOpener.Open(text);
        }
        else if (StoreOpener.IsStoreAddress(text))
        {
            open = () => StoreOpener.Open(text);
        }

        var owner = engine ?? GameEngine.Current;
        if (open is null || owner is null)
        {
            Log.Warning("[cp] Refused to open \"" + UrlOpener.Printable(text) + "\": only http, https and market://details addresses are opened.");
            return false;
        }

        if (owner.MainThread.IsMainThread)
        {
            open();
        }
        else
        {
            owner.MainThread.Post(open);
        }

        return true;
    }
}
