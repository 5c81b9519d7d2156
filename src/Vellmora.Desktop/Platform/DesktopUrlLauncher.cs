using System.Diagnostics;
using Vellmora.Engine.Logging;
using VellmoraGame;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// Opens links with the desktop's default handler: xdg-open on Linux, open on macOS, the shell
/// on Windows. The address goes as one argument, never through a command line a shell would
/// split, and the caller has already checked that it is an http, https or mailto address.
/// </summary>
public sealed class DesktopUrlLauncher : IUrlLauncher
{
    /// <inheritdoc/>
    public void Open(Uri url)
    {
        var text = url.OriginalString;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(text) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(text);
        }

        using var process = Process.Start(start);
        Log.Info($"link handed to the desktop: {url.Scheme} link");
    }
}
