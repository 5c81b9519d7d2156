/*
 * Pins down what CommandLine.Parse accepts and what it answers. A good command line gives Options
 * and exit code 0; a bad one gives null Options, a non-zero code and an error that points to
 * --help, so a caller has to look at Ok before using Options. The help text is held to the same
 * list of options.
 */
using Vellmora.Desktop.Options;

namespace Vellmora.Desktop.Tests.Options;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        var spaced = CommandLine.Parse(new[]
        {
            "--level", "7", "--data-dir", "/tmp/v", "--server", "https://s.example/", "--offline", "--lang", "zh-ft",
            "--autoplay", "--screenshot", "/tmp/shot.png", "--frames", "90", "--fps", "60", "--log-input", "--bench", "--bench-idle", "paused-level", "--gallery", "--help",
        });
        // Only options that take a value appear here, because a switch written with "=" is
        // refused, as --gallery=yes shows below.
        var joined = CommandLine.Parse(new[] { "--level=7", "--data-dir=/tmp/v", "--server=https://s.example/", "--lang=zh-ft", "--screenshot=/tmp/shot.png", "--frames=90", "--fps=60", "--bench-idle=paused-level" });

        Assert.True(spaced.Ok, spaced.Error);
        Assert.Equal(0, spaced.ExitCode);
        var o = spaced.Options!;
        // The options compare by value, so one that is parsed but stored in the wrong property
        // fails here.
        Assert.Equal(
            new CommandLineOptions
            {
                Level = 7,
                DataDir = "/tmp/v",
                Server = "https://s.example/",
                Offline = true,
                Language = "zh-ft",
                Autoplay = true,
                Screenshot = "/tmp/shot.png",
                Frames = 90,
                FrameRate = 60,
                LogInput = true,
                Bench = true,
                BenchIdle = "paused-level",
                Gallery = true,
                Help = true,
            },
            o);
        Assert.Equal(o with { Offline = false, Autoplay = false, LogInput = false, Bench = false, Gallery = false, Help = false }, joined.Options);
    }

    [Fact]
    public void No_arguments_mean_a_plain_run()
    {
        var r = CommandLine.Parse(Array.Empty<string>());

        Assert.Equal(new CommandLineOptions(), r.Options);
    }

    [Fact]
    public void A_relative_screenshot_path_becomes_a_full_one()
    {
        var r = CommandLine.Parse(new[] { "--screenshot", "shots/a.png" });

        // The path is made full against the working directory at the time of parsing.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "shots", "a.png"), r.Options!.Screenshot);
    }

    /// <summary>
    /// An option name is never taken as the value before it, so "--level --gallery" lacks a value,
    /// whereas "-5" is taken as one and then refused as a count. Names must match whole: --frame is
    /// not short for --frames.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fly" }, "unknown option --fly")]
    [InlineData(new[] { "--gallery", "--frame", "9" }, "unknown option --frame")]
    [InlineData(new[] { "gallery" }, "unexpected argument \"gallery\"")]
    [InlineData(new[] { "--level" }, "--level needs a value")]
    [InlineData(new[] { "--level", "--gallery" }, "--level needs a value")]
    [InlineData(new[] { "--level", "0" }, "--level needs a level number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a frame count")]
    [InlineData(new[] { "--frames", "-5" }, "--frames needs a frame count")]
    [InlineData(new[] { "--server", "ftp://x.example" }, "--server needs an http:// or https:// address")]
    [InlineData(new[] { "--gallery=yes" }, "--gallery takes no value")]
    [InlineData(new[] { "--fps", "45" }, "--fps takes 30 or 60, not \"45\"")]
    [InlineData(new[] { "--fps", "120" }, "--fps takes 30 or 60, not \"120\"")]
    [InlineData(new[] { "--fps=sixty" }, "--fps takes 30 or 60, not \"sixty\"")]
    [InlineData(new[] { "--fps" }, "--fps needs a value")]
    public void A_wrong_command_line_gives_a_clear_message_and_a_failing_exit_code(string[] args, string message)
    {
        var r = CommandLine.Parse(args);

        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(message, r.Error);
        Assert.Contains("--help", r.Error);
    }

    [Fact]
    public void Help_lists_every_option_on_its_own_line_and_none_is_left_for_later()
    {
        var lines = CommandLine.HelpText.Split('\n');
        var options = new[] { "--level", "--data-dir", "--server", "--offline", "--lang", "--autoplay", "--screenshot", "--frames", "--fps", "--log-input", "--bench", "--bench-idle", "--gallery", "--help" };
        foreach (var option in options)
        {
            // The space after the name keeps --bench from also matching the --bench-idle line, and
            // Single fails on a missing option as well as on one listed twice.
            var line = Assert.Single(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
            Assert.DoesNotContain("later version", line, StringComparison.Ordinal);
        }

        // -h is the short spelling and sets the same flag as --help.
        Assert.True(CommandLine.Parse(new[] { "-h" }).Options!.Help);
    }
}
