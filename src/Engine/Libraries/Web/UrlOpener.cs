namespace Engine;

/// <summary>
/// Opens web pages (privacy policy, terms, store pages) in the system browser. Only absolute http and https
/// addresses are opened; anything else is refused with a log line. Each engine keeps the addresses it opened in
/// <see cref="Requests"/>. Headless engines launch nothing by default, so tests see the request instead of a browser.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class UrlOpener
{
    private static readonly EngineLocal<State> Current = new(static () => new State());

    /// <summary>What launches the browser for the current engine: xdg-open with a window, none when headless.</summary>
    public static IUrlLauncher? Launcher
    {
        get
        {
            var state = Current.Value;
            if (!state.LauncherSet)
            {
                state.Launcher = GameEngine.RequireCurrent().IsHeadless ? null : new XdgOpenLauncher();
                state.LauncherSet = true;
            }

            return state.Launcher;
        }

        set
        {
            var state = Current.Value;
            state.Launcher = value;
            state.LauncherSet = true;
        }
    }

    /// <summary>Every address accepted by <see cref="Open"/> on the current engine, in order.</summary>
    public static IReadOnlyList<Uri> Requests => Current.Value.Requests;

    /// <summary>Opens the address when it is safe; false when it was refused or the launch failed.</summary>
    public static bool Open(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            Debug.LogWarning($"UrlOpener: refused to open \"{Printable(url)}\": only absolute http and https addresses are opened.");
            return false;
        }

        Current.Value.Requests.Add(uri);
        var launcher = Launcher;
        if (launcher is null)
        {
            return true;
        }

        try
        {
            launcher.Launch(uri);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"UrlOpener: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>An address as a log line may show it: control characters replaced, cut after 200 characters.</summary>
    public static string Printable(string? text)
    {
        if (text is null)
        {
            return "null";
        }

        var clean = new string(text.Select(static c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 200 ? clean : clean[..200] + "...";
    }

    private sealed class State
    {
        public readonly List<Uri> Requests = [];
        public IUrlLauncher? Launcher;
        public bool LauncherSet;
    }
}
