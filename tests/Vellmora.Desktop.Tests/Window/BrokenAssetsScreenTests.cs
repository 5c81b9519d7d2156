/*
 * Checks the text lines BrokenAssetsScreen builds from pairs of file and problem, without opening
 * a window.
 */
using Vellmora.Desktop.Screens;

namespace Vellmora.Desktop.Tests.Window;

public class BrokenAssetsScreenTests
{
    [Fact]
    public void The_page_names_each_broken_file_wraps_its_problem_and_says_how_to_repair()
    {
        var problem = "Expected depth to be zero at the end of the JSON payload. There is an open JSON object.";
        var lines = BrokenAssetsScreen.Lines([("Vellmora/FGUI/Drovanek/game.json", problem)]);

        Assert.Contains("  assets/Vellmora/FGUI/Drovanek/game.json", lines);
        Assert.All(lines, l => Assert.True(l.Length <= 46, l));
        // File lines are indented by two spaces and problem lines by four, which tells them apart
        // here. Joining the trimmed pieces must give the problem back, so wrapping may break only
        // at spaces and lose no word.
        Assert.Equal(problem, string.Join(" ", lines.Where(l => l.StartsWith("    ", StringComparison.Ordinal)).Select(l => l.Trim())));
        Assert.Contains(lines, l => l.Contains("git checkout assets", StringComparison.Ordinal));
    }

    [Fact]
    public void Many_broken_files_are_cut_short_with_a_count()
    {
        var broken = Enumerable.Range(1, 9).Select(i => ($"Vellmora/FGUI/Drovanek/c{i}.json", "broken")).ToList();

        var lines = BrokenAssetsScreen.Lines(broken);

        // Six of the nine files are named, which leaves 9 - 6 = 3 for the count.
        Assert.Equal(6, lines.Count(l => l.StartsWith("  assets/", StringComparison.Ordinal)));
        Assert.Contains("  and 3 more (see vellmora.log)", lines);
    }
}
