using System.Runtime.InteropServices;

namespace Vellmora.Desktop.Window;

/// <summary>
/// Checks that a window can be opened before raylib tries: on Linux, raylib 5.5 crashes the
/// process inside InitWindow when GLFW finds no X display, so the program asks Xlib first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>True when a window can probably be opened; otherwise a reason for the player.</summary>
    public static bool HasDisplay(out string reason) => HasDisplay(out reason, out _);

    /// <summary>
    /// As <see cref="HasDisplay(out string)"/>; <paramref name="refused"/> tells a display that exists but
    /// refused the connection (worth another try) from one that is missing.
    /// </summary>
    public static unsafe bool HasDisplay(out string reason, out bool refused)
    {
        reason = string.Empty;
        refused = false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display: the DISPLAY environment variable is not set (run under X11, or xvfb-run for a headless machine)";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            reason = "libX11.so.6 is not installed (apt-get install libx11-6)";
            return false;
        }

        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var display = open(0);
            if (display == 0)
            {
                reason = $"the X display \"{name}\" cannot be opened";
                refused = true;
                return false;
            }

            close(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
