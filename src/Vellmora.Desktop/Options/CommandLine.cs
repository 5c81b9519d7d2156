/*
 * Turns the argument list into either a filled options record or one error message; nothing is
 * printed and the program is not ended here. The Known table drives both the help text and the
 * rule whether a name takes a value, and the switch in Parse then checks and stores each value.
 * Parse goes from left to right, stops at the first error, and lets a repeated option replace the
 * earlier value. A new option needs a table entry and a switch case: without the entry it is
 * refused as unknown, without the case it is accepted and has no effect.
 */
using System.Globalization;
using System.Text;

namespace Vellmora.Desktop.Options;

/// <summary>The outcome of reading the command line: options, or a message saying what was wrong.</summary>
public sealed record CommandLineResult(CommandLineOptions? Options, string? Error)
{
    /// <summary>Exit code for a command line that could not be read (as BSD's EX_USAGE).</summary>
    public const int UsageExitCode = 64;

    /// <summary>True when the options could be read.</summary>
    public bool Ok => Error == null && Options != null;

    /// <summary>0 when the options could be read, <see cref="UsageExitCode"/> otherwise.</summary>
    public int ExitCode => Ok ? 0 : UsageExitCode;
}

/// <summary>Reads the program's options ("--name value" or "--name=value").</summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value marks a switch that takes no value. Otherwise it is the placeholder shown in
    /// the help and in the "needs a value" message.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help);

    /// <summary>
    /// The help text lists the options in this order.
    /// </summary>
    private static readonly Option[] Known =
    {
        new("--level", "N", "open level N directly"),
        new("--data-dir", "DIR", "keep the player's files in DIR"),
        new("--server", "URL", "use the game server at URL (its API lives under URL/api/) instead of the one started in this process"),
        new("--offline", null, "never use the network: no game server, online features answer like a missing network"),
        new("--lang", "CODE", "language: en, zh-cn or zh-ft (zh-TW also means Traditional Chinese)"),
        new("--autoplay", null, "let a bot tap through the game for smoke tests"),
        new("--scene", "NAME", "start in a screenshot scene: a prepared player on the home page and the moment to show (see tools/screenshots)"),
        new("--screenshot", "FILE", "save the screen as PNG to FILE after the last frame (F12 saves one while playing)"),
        new("--frames", "N", "run N frames, then exit"),
        new("--fps", "N", "frames per second: 30 (the default) or 60, for machines that draw that fast (setting FrameRate)"),
        new("--log-input", null, "log every press and release the game receives, with where it landed (setting LogInput)"),
        new("--bench", null, "measure frame times of the renderer and the headless host, a level's frames and the CPU of resting screens, print them, exit"),
        new("--bench-idle", "SCENE", "measure only the CPU of one resting screen (paused-level: level 1 with its pause dialog open), print it, exit"),
        new("--gallery", null, "show the UI gallery"),
        new("--help", null, "show this list and exit"),
    };

    /// <summary>The help text listing every option on one line.</summary>
    public static string HelpText
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Vellmora — a tile-matching puzzle game");
            sb.AppendLine();
            sb.AppendLine("Usage: Vellmora.Desktop [options]");
            sb.AppendLine();
            foreach (var s in Known)
            {
                var left = s.Value == null ? s.Name : $"{s.Name} {s.Value}";
                // Pads the left column to 20 characters: "--level N" has 9 and gets 11 spaces. A
                // longer entry would not be cut but would push its help text to the right.
                sb.AppendLine($"  {left,-20} {s.Help}");
            }

            sb.AppendLine();
            sb.AppendLine("Keys: Esc goes back (closes the top window, or pauses a level), F11 switches full screen,");
            sb.AppendLine("F12 saves a screenshot in the data folder.");
            sb.AppendLine();
            sb.AppendLine("Settings come from appsettings.json beside the program, then VELLMORA_* environment");
            sb.AppendLine("variables (VELLMORA_SERVERURL, VELLMORA_LANGUAGE, VELLMORA_FRAMERATE, ...), then these options.");
            return sb.ToString();
        }
    }

    /// <summary>Reads the arguments; an unknown option, a missing or malformed value gives an error message.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // Each accepted option replaces this record with a changed copy; on an error the copy is
        // dropped and only the message is returned.
        var o = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits at the first "=", so "--data-dir=a=b" gives the value "a=b". Requiring eq > 2
            // leaves at least one character for the name: "--=x" stays whole and is refused as
            // unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (name is "-h" or "-?" or "/?")
            {
                name = "--help";
            }

            // The match is exact and case-sensitive, so "--Level" is unknown.
            var option = Known.FirstOrDefault(s => s.Name == name);
            if (option == null)
            {
                // A leading dash is taken as a mistyped option and reported without its inline
                // value: "--foo=1" names "--foo". Anything else is reported as a stray word.
                return Fail(arg.StartsWith('-')
                    ? $"unknown option {name}"
                    : $"unexpected argument \"{arg}\" (options start with --)");
            }

            string? value = null;
            if (option.Value != null)
            {
                if (inline != null)
                {
                    value = inline;
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Steps past the value so the loop does not read it as an option. An argument
                    // starting with "--" is not taken, so "--level --offline" reports a missing
                    // value, while "--level -3" goes on to the number check. The "=" form can
                    // carry a value that starts with "--".
                    value = args[++i];
                }

                // Catches an absent value, an empty one as in "--level=", and one of blanks only.
                // The value! uses in the switch rely on this check.
                if (string.IsNullOrWhiteSpace(value))
                {
                    return Fail($"{name} needs a value ({option.Value})");
                }
            }
            else if (inline != null)
            {
                // Refuses "--offline=false", which would otherwise turn the option on.
                return Fail($"{name} takes no value");
            }

            switch (name)
            {
                case "--level":
                    if (!TryPositive(value!, out var level))
                    {
                        return Fail($"--level needs a level number of 1 or more, not \"{value}\"");
                    }

                    o = o with { Level = level };
                    break;
                case "--frames":
                    if (!TryPositive(value!, out var frames))
                    {
                        return Fail($"--frames needs a frame count of 1 or more, not \"{value}\"");
                    }

                    o = o with { Frames = frames };
                    break;
                case "--fps":
                    // Only plain digits parse; Settings then decides which rates are allowed and
                    // also supplies the wording for the message.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || !Settings.IsFrameRate(fps))
                    {
                        return Fail($"--fps takes {Settings.FrameRatesText}, not \"{value}\"");
                    }

                    o = o with { FrameRate = fps };
                    break;
                case "--log-input":
                    o = o with { LogInput = true };
                    break;
                case "--data-dir":
                    // Kept as typed, unlike the screenshot path, which is made absolute.
                    o = o with { DataDir = value };
                    break;
                case "--server":
                    // The scheme check is needed because other text can also parse as an absolute
                    // address: "localhost:8080" is read with the scheme "localhost" and refused
                    // here.
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        return Fail($"--server needs an http:// or https:// address, not \"{value}\"");
                    }

                    o = o with { Server = value };
                    break;
                case "--lang":
                    // Only trimmed; the code is not compared with the known languages at this
                    // point.
                    o = o with { Language = value!.Trim() };
                    break;
                case "--screenshot":
                    // Resolved against the current directory now, so a later change of directory
                    // does not move the file.
                    o = o with { Screenshot = Path.GetFullPath(value!) };
                    break;
                case "--offline":
                    o = o with { Offline = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--scene":
                    // The call serves only as a check that the name is known; its result is not
                    // kept, just the name.
                    if (Screens.Scenes.Prepare(value!) == null)
                    {
                        return Fail($"--scene needs one of {string.Join(", ", Screens.Scenes.Names)}, not \"{value}\"");
                    }

                    o = o with { Scene = value };
                    break;
                case "--bench":
                    o = o with { Bench = true };
                    break;
                case "--bench-idle":
                    // The scene name is not checked here, unlike the one for --scene.
                    o = o with { BenchIdle = value!.Trim() };
                    break;
                case "--gallery":
                    o = o with { Gallery = true };
                    break;
                case "--help":
                    // Reading goes on after this, so a bad argument later in the line still gives
                    // an error instead of the help.
                    o = o with { Help = true };
                    break;
            }
        }

        // An empty argument list comes straight here and yields the default options.
        return new CommandLineResult(o, null);
    }

    /// <summary>
    /// Null options make Ok false and ExitCode 64. The ending is added here, so messages are passed
    /// in without a full stop.
    /// </summary>
    private static CommandLineResult Fail(string message) => new(null, $"{message}; see --help for the options");

    /// <summary>
    /// NumberStyles.None refuses signs, spaces and separators, so "+5" and "1,000" fail. "0" parses
    /// but is below 1, and a number too large for an int returns false instead of throwing.
    /// </summary>
    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
}
