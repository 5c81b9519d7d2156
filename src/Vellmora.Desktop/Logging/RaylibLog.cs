using System.Runtime.InteropServices;
using Raylib_cs;
using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Logging;

/// <summary>
/// Takes raylib's own messages (device, textures, GLFW's errors) into the log file instead of the
/// console, marked "raylib:". While the window is being made it also watches for the messages with
/// which raylib gives up on the window: raylib 5.5 then goes on regardless and crashes in its first
/// OpenGL call, so the program ends there instead, with one clear message. Main thread.
/// </summary>
public static unsafe class RaylibLog
{
    /// <summary>Exit code when no window can be opened (as <see cref="DesktopApp.NoDisplayExitCode"/>).</summary>
    public const int NoWindowExitCode = 2;

    // raylib's words when it gives up on the window inside InitWindow.
    private static readonly string[] GivingUp = ["GLFW: Failed to", "PLATFORM: Failed to"];
    private static readonly List<string> windowSystemErrors = new();
    private static bool installed;
    private static bool openingWindow;

    /// <summary>Routes raylib's messages (information and above) into the log file. Safe to call again.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs <paramref name="initWindow"/> (raylib's InitWindow) under the watch described above.</summary>
    public static void WhileOpeningWindow(Action initWindow)
    {
        windowSystemErrors.Clear();
        openingWindow = true;
        try
        {
            initWindow();
        }
        finally
        {
            openingWindow = false;
        }
    }

    /// <summary>Whether a raylib message means it gave up on the window.</summary>
    public static bool IsGivingUp(string message) => GivingUp.Any(g => message.StartsWith(g, StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may throw back into raylib's C code.
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
            var severity = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogSeverity.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogSeverity.Error,
                _ => LogSeverity.Information,
            };
            DesktopLogSink.ToFile(severity, "raylib: " + message);
            if (!openingWindow || (TraceLogLevel)level < TraceLogLevel.Warning)
            {
                return;
            }

            if (!IsGivingUp(message))
            {
                windowSystemErrors.Add(message);
                return;
            }

            var detail = windowSystemErrors.Count == 0 ? message : $"{message}; {string.Join("; ", windowSystemErrors)}";
            Log.Error($"Vellmora cannot open its window: the window system refused it ({detail})");
            Environment.Exit(NoWindowExitCode);
        }
        catch (Exception)
        {
            // A message lost is better than a crash.
        }
    }
}
