using System.Numerics;
using System.Runtime.InteropServices;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Window;

/// <summary>
/// Puts the game's own mouse button and cursor callbacks on raylib's GLFW window, so every press,
/// release and move the window system delivers lands in a <see cref="PointerQueue"/> in order, even
/// several within one frame (raylib itself keeps only the latest state of each button). Each callback
/// first calls the one raylib had installed, so raylib's own input state stays as it was. GLFW calls
/// them on the main thread, from inside raylib's event poll. F12 is the game's screenshot key and is
/// kept from raylib, which would otherwise write a capture of its own into the current folder.
/// </summary>
public static unsafe class WindowSystemEvents
{
    private static PointerQueue? queue;
    private static delegate* unmanaged<nint, int, int, int, void> raylibButton;
    private static delegate* unmanaged<nint, double, double, void> raylibCursor;
    private static delegate* unmanaged<nint, int, int, int, int, void> raylibKey;
    private static bool screenshotKey;
    private static Vector2 cursor;

    /// <summary>True once the callbacks are on the window.</summary>
    public static bool Installed => queue != null;

    /// <summary>Installs the callbacks on raylib's open window, feeding <paramref name="into"/>; false with a reason when that cannot be done.</summary>
    public static bool Install(PointerQueue into, out string reason)
    {
        var glfw = Glfw.Find();
        if (glfw == null)
        {
            reason = Glfw.NotFoundReason ?? "GLFW was not found";
            return false;
        }

        var window = glfw.CurrentContext();
        if (window == 0 || window != Glfw.RaylibWindow())
        {
            reason = "the current GLFW window is not raylib's";
            return false;
        }

        var (x, y) = glfw.CursorPos(window);
        cursor = new Vector2((float)x, (float)y);
        raylibButton = (delegate* unmanaged<nint, int, int, int, void>)glfw.SetMouseButtonCallback(window, &OnButton);
        raylibCursor = (delegate* unmanaged<nint, double, double, void>)glfw.SetCursorPosCallback(window, &OnCursor);
        raylibKey = (delegate* unmanaged<nint, int, int, int, int, void>)glfw.SetKeyCallback(window, &OnKey);
        queue = into;
        reason = string.Empty;
        return true;
    }

    /// <summary>Whether F12 was pressed since the last call.</summary>
    public static bool TakeScreenshotKey()
    {
        var pressed = screenshotKey;
        screenshotKey = false;
        return pressed;
    }

    /// <summary>Stops feeding the queue (the window is about to close; raylib's callbacks still run until then).</summary>
    public static void Uninstall() => queue = null;

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (raylibButton != null)
        {
            raylibButton(window, button, action, mods);
        }

        // An exception must not cross back into GLFW's C code: it would end the process.
        try
        {
            if (button == Glfw.MouseButtonLeft && action is Glfw.Press or Glfw.Release)
            {
                queue?.Add(action == Glfw.Press ? PointerAction.Down : PointerAction.Up, cursor);
            }
        }
        catch (Exception)
        {
            // The event is lost; the game goes on.
        }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key == Glfw.KeyF12)
        {
            screenshotKey |= action == Glfw.Press;
            return;
        }

        if (raylibKey != null)
        {
            raylibKey(window, key, scancode, action, mods);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(nint window, double x, double y)
    {
        if (raylibCursor != null)
        {
            raylibCursor(window, x, y);
        }

        try
        {
            // GLFW passes no position with a button event: it is wherever the latest move left the pointer.
            cursor = new Vector2((float)x, (float)y);
            queue?.Add(PointerAction.Move, cursor);
        }
        catch (Exception)
        {
            // As above.
        }
    }
}
