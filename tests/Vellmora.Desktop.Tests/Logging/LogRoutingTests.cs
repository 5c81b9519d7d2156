/*
 * Covers the way log lines travel: DesktopLogSink passes each line to a file sink and, unless it
 * is the game's trace, to a console sink, while ReadableConsoleSink turns a line into what the
 * console shows. Memory sinks and string writers take the place of real outputs, so whole lines
 * can be compared. The last test covers the check that picks out raylib's fatal window messages.
 */
using Vellmora.Desktop.Logging;
using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Tests.Logging;

public sealed class LogRoutingTests
{
    private sealed class Failing : ILogSink
    {
        public void Write(LogSeverity severity, string line) => throw new IOException("console gone");
    }

    /// <summary>
    /// Trace is told by the tag in the text, since trace and ordinary rows alike carry Information;
    /// the last row shows that the tag counts without the usual prefix.
    /// </summary>
    [Theory]
    [InlineData(LogSeverity.Information, "Vellmora starting; data folder /tmp/v", true)]
    [InlineData(LogSeverity.Information, "Quendrel->tag:Log!! 启动页面", true)]
    [InlineData(LogSeverity.Warning, "Quendrel->tag:warn!! 加载地图失败", true)]
    [InlineData(LogSeverity.Information, "Quendrel->tag:trace!! 加载声音配置完成 {\n  \"sound\": []\n}", false)]
    [InlineData(LogSeverity.Information, "Quendrel->tag:trace!! 打开关卡 1", false)]
    [InlineData(LogSeverity.Information, "tag:trace!! 安卓回调unity: x", false)]
    public void Every_line_reaches_the_file_and_the_console_gets_all_but_the_games_trace(LogSeverity severity, string line, bool onConsole)
    {
        var console = new MemoryLogSink();
        var file = new MemoryLogSink();

        new DesktopLogSink(console, file).Write(severity, line);

        Assert.Equal([(severity, line)], file.Lines);
        Assert.Equal(onConsole ? [(severity, line)] : [], console.Lines);
    }

    [Fact]
    public void Lines_for_the_file_alone_skip_the_console_and_a_failing_console_keeps_none_from_the_file()
    {
        var file = new MemoryLogSink();
        // Log.Sink is shared by the whole process, so it is put back even if a write throws.
        var previous = Log.Sink;
        try
        {
            Log.Sink = new DesktopLogSink(new Failing(), file);
            DesktopLogSink.ToFile(LogSeverity.Warning, "raylib: GLFW: Error: 65544");
            Log.Info("shown");
        }
        finally
        {
            Log.Sink = previous;
        }

        Assert.Equal([(LogSeverity.Warning, "raylib: GLFW: Error: 65544"), (LogSeverity.Information, "shown")], file.Lines);
    }

    /// <summary>
    /// Later lines of a message are indented by nine spaces, the width of "09:05:03 ". A \r\n
    /// becomes a plain line break and a final break adds no empty line. Colour touches only the
    /// severity word, so an Information line looks the same either way.
    /// </summary>
    [Theory]
    [InlineData(LogSeverity.Information, false, "first frame drawn", "09:05:03 first frame drawn\n", "")]
    [InlineData(LogSeverity.Warning, false, "settings: bad", "", "09:05:03 warning: settings: bad\n")]
    [InlineData(LogSeverity.Error, false, "stopped:\nat A\r\nat B\n", "", "09:05:03 error: stopped:\n         at A\n         at B\n")]
    [InlineData(LogSeverity.Error, true, "stopped", "", "09:05:03 \u001b[31merror: \u001b[0mstopped\n")]
    [InlineData(LogSeverity.Information, true, "plain", "09:05:03 plain\n", "")]
    public void The_console_shows_the_time_and_says_warnings_and_errors_in_words_on_standard_error(
        LogSeverity severity, bool colour, string line, string expectedOut, string expectedErr)
    {
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };

        new ReadableConsoleSink(output, errors, colour, () => new DateTime(2027, 1, 1, 9, 5, 3)).Write(severity, line);

        Assert.Equal(expectedOut, output.ToString());
        Assert.Equal(expectedErr, errors.ToString());
    }

    /// <summary>
    /// The audio row also says "Failed to initialize", so that phrase alone cannot decide.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("PLATFORM: Failed to initialize graphics device", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :90", false)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    public void Raylib_giving_up_on_the_window_is_told_from_its_other_complaints(string message, bool givingUp) =>
        Assert.Equal(givingUp, RaylibLog.IsGivingUp(message));
}
