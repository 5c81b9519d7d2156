using System.Runtime.InteropServices;
using Vellmora.Desktop.Logging;
using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Audio;

/// <summary>
/// Catches what ALSA writes to standard error while the sound device is looked for: on a machine
/// without a sound card that is dozens of "ALSA lib ... cannot find card" lines. They go to the log
/// file instead, and once the game knows it runs silently ALSA stays quiet for good. Where
/// libasound is missing or lacks the hooks nothing changes. Called on the thread that opens the device.
/// </summary>
public static unsafe class AlsaMessages
{
    private static readonly List<string> caught = new();
    private static nint setHandler;
    private static nint setLocal;
    private static bool catching;

    /// <summary>Starts catching ALSA's messages. Answers false when ALSA's hooks cannot be found.</summary>
    public static bool Catch()
    {
        if (catching)
        {
            return true;
        }

        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out setHandler))
        {
            return false;
        }

        // The thread's own handler receives the message's arguments, so the line can be written out in full;
        // ALSA calls it only while the process-wide handler is its default one.
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_local", out setLocal))
        {
            ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, nint, void>, nint>)setLocal)(&OnLocalMessage);
        }
        else
        {
            ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&OnMessage);
        }

        catching = true;
        return true;
    }

    /// <summary>
    /// Ends the search for a device: the messages caught so far go to the log file; when the device
    /// opened (<paramref name="keepQuiet"/> false) ALSA speaks for itself again, otherwise it stays quiet.
    /// </summary>
    public static void Done(bool keepQuiet)
    {
        if (!catching)
        {
            return;
        }

        lock (caught)
        {
            foreach (var line in caught)
            {
                DesktopLogSink.ToFile(LogSeverity.Information, "audio: ALSA: " + line);
            }

            caught.Clear();
        }

        if (keepQuiet)
        {
            return;
        }

        if (setLocal != 0)
        {
            ((delegate* unmanaged<nint, nint>)setLocal)(0);
        }
        else
        {
            ((delegate* unmanaged<nint, int>)setHandler)(0);
        }

        catching = false;
    }

    [UnmanagedCallersOnly]
    private static void OnLocalMessage(byte* file, int line, byte* function, int error, byte* format, nint args)
    {
        try
        {
            Keep(file, line, function, Raylib_cs.Logging.GetLogMessage((nint)format, args));
        }
        catch (Exception)
        {
            // Nothing may throw back into ALSA.
        }
    }

    // ALSA's process-wide handler is variadic; the arguments after the format are left unread, which is
    // safe on the x86-64 and arm64 calling conventions of Linux. The format is kept as it stands.
    [UnmanagedCallersOnly]
    private static void OnMessage(byte* file, int line, byte* function, int error, byte* format)
    {
        try
        {
            Keep(file, line, function, Marshal.PtrToStringUTF8((nint)format) ?? string.Empty);
        }
        catch (Exception)
        {
            // As above.
        }
    }

    private static void Keep(byte* file, int line, byte* function, string message)
    {
        var where = $"{Path.GetFileName(Marshal.PtrToStringUTF8((nint)file))}:{line} ({Marshal.PtrToStringUTF8((nint)function)})";
        lock (caught)
        {
            // A machine without sound says the same few things over and over; a sample is enough.
            if (caught.Count < 200)
            {
                caught.Add($"{where} {message.TrimEnd('\n')}");
            }
        }
    }
}
