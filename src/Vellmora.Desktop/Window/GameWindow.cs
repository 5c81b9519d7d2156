using System.Numerics;
using Raylib_cs;
using Vellmora.Desktop.Logging;
using Vellmora.Desktop.Rendering;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Window;

/// <summary>
/// The resizable portrait window and the design-size render texture the UI is drawn into.
/// Each frame the texture is letterboxed into the window: scaled to fit, centred, with dark bars.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>Width of a new window, in screen pixels.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Height of a new window, in screen pixels.</summary>
    public const int DefaultHeight = 960;

    // One more try after a failed step, a moment later: a display under load refuses briefly.
    private const int MaxAttempts = 2;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(500);
    private static readonly Color BarColor = new(20, 16, 24, 255);
    private static readonly Color CanvasColor = new(255, 246, 236, 255);
    private RenderTexture2D canvas;
    private bool closed;

    private GameWindow(RenderTexture2D canvas)
    {
        this.canvas = canvas;
    }

    /// <summary>The canvas's place in the window as of the latest <see cref="Measure"/>.</summary>
    public Letterbox Box { get; private set; }

    /// <summary>True while the window is minimised.</summary>
    public bool Minimised { get; private set; }

    /// <summary>
    /// Opens the window, or answers null with a reason when no window can be made (no display,
    /// no OpenGL). <paramref name="vsync"/> off lets the benchmark run unthrottled.
    /// </summary>
    /// <remarks>
    /// raylib 5.5's InitWindow does not stop when the window system fails it: it goes on into
    /// OpenGL and the process dies of a segmentation fault without a word. Under load the display
    /// can refuse a connection for a moment even right after it accepted one, so each step is
    /// checked before raylib takes it, where GLFW can be reached (<see cref="Glfw"/>): the display,
    /// GLFW's start (its display connection, which raylib then reuses), a hidden window with
    /// OpenGL 3.3; a failed step is tried once more after a pause. Whatever still fails inside
    /// InitWindow ends the program with a message (<see cref="RaylibLog"/>).
    /// </remarks>
    public static GameWindow? Open(string title, bool vsync, out string reason)
    {
        RaylibLog.Install();
        for (var attempt = 1; ; attempt++)
        {
            var window = TryOpen(title, vsync, out reason, out var worthRetrying);
            if (window != null || !worthRetrying || attempt == MaxAttempts)
            {
                return window;
            }

            Log.Warn($"window: {reason}; trying again");
            Thread.Sleep(RetryPause);
        }
    }

    private static GameWindow? TryOpen(string title, bool vsync, out string reason, out bool worthRetrying)
    {
        worthRetrying = false;
        if (!DisplayProbe.HasDisplay(out reason, out var displayRefused))
        {
            worthRetrying = displayRefused;
            return null;
        }

        var glfw = Glfw.Find();
        if (glfw != null)
        {
            worthRetrying = true;
            if (!glfw.Init(out var why))
            {
                reason = $"the window system refused the connection ({why})";
                return null;
            }

            if (!glfw.CanMakeGlWindow(out why))
            {
                glfw.Terminate();
                reason = $"no window with OpenGL 3.3 can be made ({why})";
                return null;
            }
        }

        // Keep the loop running while minimised: raylib would otherwise block in its event wait,
        // and the game could not notice that it went to the background (and pause).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        RaylibLog.WhileOpeningWindow(() => Raylib.InitWindow(DefaultWidth, DefaultHeight, title));
        if (!Raylib.IsWindowReady())
        {
            // Not tried again: raylib's state after a failed InitWindow cannot be trusted with another.
            worthRetrying = false;
            reason = "the window could not be created (is OpenGL 3.3 available?)";
            return null;
        }

        if (glfw != null && glfw.CurrentContext() != Glfw.RaylibWindow())
        {
            Raylib.CloseWindow();
            reason = "the window has no current OpenGL context";
            return null;
        }

        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);

        // Esc is the game's back button, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var rt = LoadCanvas((int)Stage.DesignWidth, (int)Stage.DesignHeight);
        if (rt.Id == 0)
        {
            Raylib.CloseWindow();
            reason = "the design canvas (a 1080 × 1920 render texture) could not be created";
            return null;
        }

        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        var w = new GameWindow(rt);
        w.Measure();
        return w;
    }

    /// <summary>
    /// The design canvas: a colour texture and no depth buffer (raylib's render texture has one, which the
    /// 2D drawing never reads: 8 MB at 1080 × 1920 that a software renderer keeps and clears every frame).
    /// </summary>
    private static unsafe RenderTexture2D LoadCanvas(int width, int height)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0)
        {
            return rt;
        }

        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!complete || rt.Texture.Id == 0)
        {
            Raylib.UnloadRenderTexture(rt);
            return default;
        }

        return rt;
    }

    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Reads the window's size and state for this frame.</summary>
    public void Measure()
    {
        Minimised = Raylib.IsWindowMinimized();
        Box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Stage.DesignWidth, Stage.DesignHeight);
    }

    /// <summary>Switches between a window and borderless full screen.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "window: full screen" : "window: windowed");
    }

    /// <summary>Draws a frame: <paramref name="drawCanvas"/> paints the design canvas, then it is shown letterboxed.</summary>
    public void Present(Action drawCanvas)
    {
        if (!Minimised)
        {
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(CanvasColor);
            drawCanvas();
            Raylib.EndTextureMode();
        }

        ShowCanvas();
    }

    /// <summary>Shows the canvas as last drawn, letterboxed, without drawing the tree again.</summary>
    public void ShowCanvas()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        if (!Minimised)
        {
            var b = Box;

            // A render texture is stored bottom-up: a negative source height turns it upright.
            Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, Stage.DesignWidth, -Stage.DesignHeight),
                new Rectangle(b.OffsetX, b.OffsetY, b.Width, b.Height), Vector2.Zero, 0, Color.White);
        }

        Raylib.EndDrawing();
    }

    /// <summary>Draws into the canvas only (the benchmark measures this without the window's part).</summary>
    public void DrawCanvas(Action draw)
    {
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(CanvasColor);
        draw();
        Raylib.EndTextureMode();
    }

    /// <summary>Saves the design canvas (1080 × 1920, as of the latest frame) as a PNG at a full path.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot: folder for {path} cannot be made: {e.Message}");
            return false;
        }

        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.ImageFlipVertical(ref image);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Log.Info($"screenshot saved: {path}");
        }
        else
        {
            Log.Error($"screenshot could not be written to {path}");
        }

        return ok;
    }

    /// <summary>Frees the canvas and closes the window.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        Raylib.UnloadRenderTexture(canvas);
        canvas = default;
        Raylib.CloseWindow();
    }

    /// <summary>Draws with the renderer into the canvas (used by <see cref="Present"/> callers).</summary>
    public static void DrawTree(UiRenderer renderer, GObject root, double realTime) =>
        renderer.Draw(root, Stage.DesignWidth, Stage.DesignHeight, realTime);
}
