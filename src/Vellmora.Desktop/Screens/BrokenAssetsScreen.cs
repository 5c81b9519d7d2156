using System.Numerics;
using Raylib_cs;
using Vellmora.Desktop.Window;
using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Screens;

/// <summary>
/// What the window shows instead of the game when a file of its screens is broken or missing: a plain
/// page naming the files and how to repair the installation, drawn with raylib's own font so it needs
/// none of the game's assets. It stays until the window is closed.
/// </summary>
public static class BrokenAssetsScreen
{
    /// <summary>Exit code of a run that ended on this screen.</summary>
    public const int ExitCode = 3;

    private const int Margin = 60;

    /// <summary>Shows the page until the window is closed (or <paramref name="frames"/> have run); answers <see cref="ExitCode"/>.</summary>
    public static int Run(GameWindow window, IReadOnlyList<(string File, string Problem)> broken, long? frames, string? screenshot)
    {
        Log.Error($"the game cannot show its screens: {broken.Count} broken file(s), first {broken[0].File} ({broken[0].Problem}); reinstall the game, or run \"git checkout assets\" in a source checkout");
        var lines = Lines(broken);
        for (long frame = 1; !window.CloseRequested; frame++)
        {
            window.Measure();
            window.Present(() => Draw(lines));
            if (frames is { } n && frame >= n)
            {
                break;
            }

            Thread.Sleep(50);
        }

        if (screenshot != null)
        {
            window.SaveScreenshot(screenshot);
        }

        return ExitCode;
    }

    /// <summary>The page's text, one line each.</summary>
    public static IReadOnlyList<string> Lines(IReadOnlyList<(string File, string Problem)> broken)
    {
        var lines = new List<string>
        {
            "Vellmora cannot show its screens.",
            string.Empty,
            broken.Count == 1 ? "This file of the game is broken or missing:" : "These files of the game are broken or missing:",
        };
        foreach (var (file, problem) in broken.Take(6))
        {
            lines.Add("  assets/" + file);
            lines.AddRange(Wrap(problem, 40));
        }

        if (broken.Count > 6)
        {
            lines.Add($"  and {broken.Count - 6} more (see vellmora.log)");
        }

        lines.AddRange([string.Empty, "To repair it:", "  reinstall the game, or in a source", "  checkout run:  git checkout assets", string.Empty, "Close this window to quit."]);
        return lines;
    }

    // Whole words to a line, each line indented under the file it explains.
    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = string.Empty;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return "    " + line;
                line = string.Empty;
            }

            line = line.Length == 0 ? word : line + " " + word;
        }

        if (line.Length > 0)
        {
            yield return "    " + line;
        }
    }

    private static void Draw(IReadOnlyList<string> lines)
    {
        Raylib.ClearBackground(new Color(40, 30, 60, 255));
        var y = 220;
        for (var i = 0; i < lines.Count; i++)
        {
            var size = i == 0 ? 52 : 34;
            Raylib.DrawTextEx(Raylib.GetFontDefault(), lines[i], new Vector2(Margin, y), size, size / 10f, i == 0 ? new Color(255, 214, 102, 255) : Color.RayWhite);
            y += size + 18;
        }
    }
}
