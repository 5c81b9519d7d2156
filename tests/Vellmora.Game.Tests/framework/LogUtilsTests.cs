/*
 * Checks the text, severity and filtering of each LogUtils method through the memory log that
 * FrameworkScope installs. The level is static state, so each test starts with a scope that resets
 * LogUtils and does so again on dispose. The Write helper turns a kind's name into the matching
 * call, which lets the theories cover the four kinds with one body.
 */
using GameUtils;
using Vellmora.Engine.Logging;

namespace Vellmora.Game.Tests.Framework;

[Collection("GameState")]
public class LogUtilsTests
{
    /// <summary>
    /// Log takes no arguments, so its placeholder stays in the text; it shares the Information
    /// severity with Trace and differs only in the tag.
    /// </summary>
    [Theory]
    [InlineData("trace", "执行事件 id:{0}", LogSeverity.Information, "Quendrel->tag:trace!! 执行事件 id:5")]
    [InlineData("warn", "执行事件 id:{0}", LogSeverity.Warning, "Quendrel->tag:warn!! 执行事件 id:5")]
    [InlineData("error", "执行事件 id:{0}", LogSeverity.Error, "Quendrel->tag:error!! 执行事件 id:5")]
    [InlineData("Log", "执行事件 id:{0}", LogSeverity.Information, "Quendrel->tag:Log!! 执行事件 id:{0}")]
    public void Each_kind_writes_its_tagged_line_at_its_severity(string kind, string message, LogSeverity severity, string line)
    {
        using var scope = new FrameworkScope();

        Write(kind, message, 5);

        Assert.Equal([(severity, line)], scope.Logs.Lines);
    }

    [Fact]
    public void Arguments_fill_the_whole_line_in_order_and_without_the_local_culture()
    {
        using var scope = new FrameworkScope();

        // Placeholders may come in any order, 1.5 keeps its point whatever the machine's culture,
        // and null becomes empty text, which leaves the trailing blank in the expected line.
        LogUtils.Trace("{1}/{0} {2}", 1.5, "b", null);
        LogUtils.Warn("no placeholders");

        Assert.Equal(["Quendrel->tag:trace!! b/1.5 ", "Quendrel->tag:warn!! no placeholders"], scope.LogLines);
    }

    [Fact]
    public void A_message_whose_braces_do_not_fit_its_arguments_is_written_as_it_stands()
    {
        using var scope = new FrameworkScope();

        // Formatting two placeholders with one argument would throw a FormatException; logging
        // must not fail, so the raw message is written instead. JSON braces are no valid
        // placeholder either.
        LogUtils.Error("缺少参数 {0} {1}", 1);
        LogUtils.Trace("json {\"code\":500}");

        Assert.Equal(["Quendrel->tag:error!! 缺少参数 {0} {1}", "Quendrel->tag:trace!! json {\"code\":500}"], scope.LogLines);
    }

    /// <summary>
    /// Log ranks with trace: both disappear as soon as the level is warn.
    /// </summary>
    [Theory]
    [InlineData(LOG_LEVEL.all, "trace warn error Log")]
    [InlineData(LOG_LEVEL.warn, "warn error")]
    [InlineData(LOG_LEVEL.error, "error")]
    [InlineData(LOG_LEVEL.DontAllow, "")]
    public void The_level_lets_through_the_kinds_at_or_above_it(LOG_LEVEL level, string written)
    {
        using var scope = new FrameworkScope();
        LogUtils.SetLogLevel(level);

        foreach (var kind in new[] { "trace", "warn", "error", "Log" })
        {
            Write(kind, kind);
        }

        // Each message is its own kind's name, so the text after the tag tells which kinds got
        // through.
        var kinds = scope.LogLines.Select(l => l.Split("!! ")[1]);
        Assert.Equal(written, string.Join(' ', kinds));
        Assert.Equal(level, LogUtils.Level);
    }

    [Fact]
    public void Closing_the_log_silences_every_kind()
    {
        using var scope = new FrameworkScope();

        LogUtils.CloseLog();
        LogUtils.Error("x");
        LogUtils.Log("x");

        Assert.Empty(scope.Logs.Lines);
        Assert.Equal(LOG_LEVEL.DontAllow, LogUtils.Level);
    }

    private static void Write(string kind, string message, params object[] args)
    {
        switch (kind)
        {
            case "trace":
                LogUtils.Trace(message, args);
                break;
            case "warn":
                LogUtils.Warn(message, args);
                break;
            case "error":
                LogUtils.Error(message, args);
                break;
            default:
                LogUtils.Log(message);
                break;
        }
    }
}
