using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens addresses with xdg-open, passing the address as one argument and never through a shell,
/// so nothing in it can become a command or an option.
/// </summary>
public sealed class XdgOpenLauncher : IUrlLauncher
{
    public void Launch(Uri url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        using var process = Process.Start(start);
    }
}
