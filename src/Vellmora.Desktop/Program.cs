using Vellmora.Desktop.Bench;
using Vellmora.Desktop.Logging;
using Vellmora.Desktop.Options;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Storage;

namespace Vellmora.Desktop;

/// <summary>The entry point: reads the command line and settings, sets up the log, runs the window.</summary>
public static class Program
{
    /// <summary>Runs the program; answers 0, or <see cref="CommandLineResult.UsageExitCode"/> for a bad command line, or 2 when no window can be opened.</summary>
    public static int Main(string[] args)
    {
        Platform.NativeHeap.KeepLargeBlocksSeparate();
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Vellmora: {parsed.Error}");
            return parsed.ExitCode;
        }

        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }

        var (settings, problems) = Settings.Load(options, Settings.ProcessEnvironment(), Path.Combine(AppContext.BaseDirectory, "appsettings.json"));
        if (settings.DataDir.Length > 0)
        {
            DataFolder.Use(settings.DataDir);
        }

        using var file = OpenLogFile();
        Log.Sink = new DesktopLogSink(new ReadableConsoleSink(), file);
        Log.Info($"Vellmora starting; data folder {DataFolder.Path}{(file == null ? string.Empty : $", log {file.FilePath}")}");
        foreach (var p in problems)
        {
            Log.Warn($"settings: {p}");
        }

        // The game's own run logs the settings once it knows which server it talks to.
        if (options.Bench)
        {
            Log.Info($"settings: {settings}");
        }

        try
        {
            return options.Bench ? Benchmark.Run()
                : options.BenchIdle is { } scene ? IdleBench.RunScene(scene, settings)
                : DesktopApp.Run(options, settings);
        }
        catch (Exception e)
        {
            Log.Error($"Vellmora stopped on an error: {e}");
            return 1;
        }
    }

    private static FileLogSink? OpenLogFile()
    {
        try
        {
            return new FileLogSink(DataFolder.File("vellmora.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Written straight to the console, as Main sets the log's sink only after this method
            // returns.
            Console.Error.WriteLine($"Vellmora: the log file cannot be opened ({e.Message}); logging to the console only");
            return null;
        }
    }
}
