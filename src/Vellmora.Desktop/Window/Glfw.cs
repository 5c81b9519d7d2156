using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellmora.Desktop.Window;

/// <summary>
/// The GLFW functions inside raylib's own library. raylib links GLFW in statically and exports none of
/// it, so on Linux they are found through the library's symbol table (<see cref="ElfSymbols"/>); the
/// load base comes from the dynamic loader, and an exported raylib function found both ways proves
/// the arithmetic. Elsewhere, or from a stripped library, <see cref="Find"/> answers null and the
/// window works without what this class adds. Every call belongs on the main thread.
/// </summary>
public sealed unsafe class Glfw
{
    /// <summary>GLFW's "true".</summary>
    public const int True = 1;

    /// <summary>GLFW's action code for a pressed button.</summary>
    public const int Press = 1;

    /// <summary>GLFW's action code for a released button.</summary>
    public const int Release = 0;

    /// <summary>GLFW's code of the left mouse button.</summary>
    public const int MouseButtonLeft = 0;

    private const int HintVisible = 0x00020004;
    private const int HintContextVersionMajor = 0x00022002;
    private const int HintContextVersionMinor = 0x00022003;
    /// <summary>GLFW's key code of F12.</summary>
    public const int KeyF12 = 301;

    private const int HintOpenGlProfile = 0x00022008;
    private const int OpenGlCoreProfile = 0x00032001;

    // The exported raylib function that checks the base address.
    private const string Anchor = "InitWindow";

    private static readonly string[] Needed =
    [
        Anchor, "glfwInit", "glfwTerminate", "glfwGetError", "glfwDefaultWindowHints", "glfwWindowHint",
        "glfwCreateWindow", "glfwDestroyWindow", "glfwGetPrimaryMonitor", "glfwGetCurrentContext",
        "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwGetCursorPos", "glfwSetKeyCallback",
    ];

    private static Glfw? found;
    private static string? notFound;

    private readonly delegate* unmanaged<int> init;
    private readonly delegate* unmanaged<void> terminate;
    private readonly delegate* unmanaged<nint*, int> getError;
    private readonly delegate* unmanaged<void> defaultWindowHints;
    private readonly delegate* unmanaged<int, int, void> windowHint;
    private readonly delegate* unmanaged<int, int, byte*, nint, nint, nint> createWindow;
    private readonly delegate* unmanaged<nint, void> destroyWindow;
    private readonly delegate* unmanaged<nint> getPrimaryMonitor;
    private readonly delegate* unmanaged<nint> getCurrentContext;
    private readonly delegate* unmanaged<nint, nint, nint> setMouseButtonCallback;
    private readonly delegate* unmanaged<nint, nint, nint> setCursorPosCallback;
    private readonly delegate* unmanaged<nint, double*, double*, void> getCursorPos;
    private readonly delegate* unmanaged<nint, nint, nint> setKeyCallback;

    private Glfw(nint b, IReadOnlyDictionary<string, ElfSymbols.Symbol> s)
    {
        nint At(string name) => b + (nint)s[name].Value;
        init = (delegate* unmanaged<int>)At("glfwInit");
        terminate = (delegate* unmanaged<void>)At("glfwTerminate");
        getError = (delegate* unmanaged<nint*, int>)At("glfwGetError");
        defaultWindowHints = (delegate* unmanaged<void>)At("glfwDefaultWindowHints");
        windowHint = (delegate* unmanaged<int, int, void>)At("glfwWindowHint");
        createWindow = (delegate* unmanaged<int, int, byte*, nint, nint, nint>)At("glfwCreateWindow");
        destroyWindow = (delegate* unmanaged<nint, void>)At("glfwDestroyWindow");
        getPrimaryMonitor = (delegate* unmanaged<nint>)At("glfwGetPrimaryMonitor");
        getCurrentContext = (delegate* unmanaged<nint>)At("glfwGetCurrentContext");
        setMouseButtonCallback = (delegate* unmanaged<nint, nint, nint>)At("glfwSetMouseButtonCallback");
        setCursorPosCallback = (delegate* unmanaged<nint, nint, nint>)At("glfwSetCursorPosCallback");
        getCursorPos = (delegate* unmanaged<nint, double*, double*, void>)At("glfwGetCursorPos");
        setKeyCallback = (delegate* unmanaged<nint, nint, nint>)At("glfwSetKeyCallback");
    }

    /// <summary>Why <see cref="Find"/> answered null, once it has.</summary>
    public static string? NotFoundReason => notFound;

    /// <summary>GLFW inside the loaded raylib, or null (then <see cref="NotFoundReason"/> says why). Looked up once.</summary>
    public static Glfw? Find()
    {
        if (found != null || notFound != null)
        {
            return found;
        }

        found = Locate(out var reason);
        notFound = found == null ? reason : null;
        return found;
    }

    /// <summary>Starts GLFW (a no-op when it runs already): connects to the display. False with GLFW's reason when it cannot.</summary>
    public bool Init(out string reason)
    {
        if (init() == True)
        {
            reason = string.Empty;
            return true;
        }

        reason = LastError("GLFW could not start");
        return false;
    }

    /// <summary>Ends GLFW and closes its display connection (after a failed start, before trying again).</summary>
    public void Terminate() => terminate();

    /// <summary>
    /// Whether a window with an OpenGL 3.3 core context (what raylib asks for) can be made, found by
    /// making a hidden one and throwing it away; also checks that there is a monitor to place it on.
    /// </summary>
    public bool CanMakeGlWindow(out string reason)
    {
        if (getPrimaryMonitor() == 0)
        {
            reason = LastError("the display reports no monitor");
            return false;
        }

        defaultWindowHints();
        windowHint(HintVisible, 0);
        windowHint(HintContextVersionMajor, 3);
        windowHint(HintContextVersionMinor, 3);
        windowHint(HintOpenGlProfile, OpenGlCoreProfile);
        var title = " \0"u8;
        nint w;
        fixed (byte* t = title)
        {
            w = createWindow(16, 16, t, 0, 0);
        }

        defaultWindowHints();
        if (w == 0)
        {
            reason = LastError("no window with OpenGL 3.3 could be made");
            return false;
        }

        destroyWindow(w);
        reason = string.Empty;
        return true;
    }

    /// <summary>raylib's GLFW window (on Linux its window handle is the GLFW window itself), or 0 before it opens.</summary>
    public static nint RaylibWindow() => (nint)Raylib.GetWindowHandle();

    /// <summary>The window whose OpenGL context is current on this thread (raylib's, once it is open), or 0.</summary>
    public nint CurrentContext() => getCurrentContext();

    /// <summary>Sets the window's mouse button callback; answers the one it replaces.</summary>
    public nint SetMouseButtonCallback(nint window, delegate* unmanaged<nint, int, int, int, void> callback) =>
        setMouseButtonCallback(window, (nint)callback);

    /// <summary>Sets the window's cursor position callback; answers the one it replaces.</summary>
    public nint SetCursorPosCallback(nint window, delegate* unmanaged<nint, double, double, void> callback) =>
        setCursorPosCallback(window, (nint)callback);

    /// <summary>Sets the window's key callback; answers the one it replaces.</summary>
    public nint SetKeyCallback(nint window, delegate* unmanaged<nint, int, int, int, int, void> callback) =>
        setKeyCallback(window, (nint)callback);

    /// <summary>The pointer's position in the window, in screen coordinates.</summary>
    public (double X, double Y) CursorPos(nint window)
    {
        double x, y;
        getCursorPos(window, &x, &y);
        return (x, y);
    }

    /// <summary>GLFW's latest error text (and clears it), or <paramref name="fallback"/> when it has none.</summary>
    private string LastError(string fallback)
    {
        nint description = 0;
        var code = getError(&description);
        var text = description == 0 ? null : Marshal.PtrToStringUTF8(description);
        return code == 0 || string.IsNullOrEmpty(text) ? fallback : $"{fallback}: {text}";
    }

    private static Glfw? Locate(out string reason)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            reason = "only looked for in raylib's Linux x64 library";
            return null;
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, Anchor, out var anchor))
        {
            reason = "raylib's library is not loaded";
            return null;
        }

        if (!Loader.TryFind(anchor, out var path, out var loadBase))
        {
            reason = "the dynamic loader does not say where raylib's library lies";
            return null;
        }

        var symbols = ElfSymbols.ReadFunctions(path, Needed);
        if (symbols == null)
        {
            reason = $"{path} has no symbol table";
            return null;
        }

        var missing = Needed.Where(n => !symbols.ContainsKey(n)).ToList();
        if (missing.Count > 0)
        {
            reason = $"{Path.GetFileName(path)} lacks {string.Join(", ", missing)}";
            return null;
        }

        if (loadBase + (nint)symbols[Anchor].Value != anchor)
        {
            reason = $"{Path.GetFileName(path)} on disk is not the one loaded";
            return null;
        }

        reason = string.Empty;
        return new Glfw(loadBase, symbols);
    }

    /// <summary>Asks the dynamic loader which file holds an address, and where that file was loaded.</summary>
    private static class Loader
    {
        public static bool TryFind(nint address, out string path, out nint loadBase)
        {
            path = string.Empty;
            loadBase = 0;
            foreach (var lib in new[] { "libc.so.6", "libdl.so.2" })
            {
                if (!NativeLibrary.TryLoad(lib, out var handle))
                {
                    continue;
                }

                if (!NativeLibrary.TryGetExport(handle, "dladdr", out var dladdr))
                {
                    continue;
                }

                DlInfo info;
                if (((delegate* unmanaged<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0)
                {
                    return false;
                }

                path = Marshal.PtrToStringUTF8(info.FileName) ?? string.Empty;
                loadBase = info.FileBase;
                return path.Length > 0 && loadBase != 0;
            }

            return false;
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct DlInfo
        {
            public nint FileName;
            public nint FileBase;
            public nint SymbolName;
            public nint SymbolAddress;
        }
    }
}
