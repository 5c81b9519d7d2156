/*
 * Checks the helpers of StoredFile that turn a stored file into JSON and put a damaged one out of
 * the way. ParseJson and ReadText must report damage as a JsonException, so a caller has one kind
 * of failure to catch. SetAside is tested on real files in a temporary folder: it moves or copies
 * a file to a .corrupt name and hands back that name, or null and a reason.
 */
using System.Text;
using System.Text.Json;
using Vellmora.Engine.Storage;

namespace Vellmora.Engine.Tests.Storage;

public sealed class StoredFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vellmora-stored-" + Guid.NewGuid().ToString("N"));

    public StoredFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A JsonNode by default builds its objects only when they are first touched, and a repeated
    /// name would surface there as another kind of exception. The nested repeats make sure that the
    /// parse itself looks through the whole tree.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": {\"coin\": 1, \"coin\": 2}}")]
    [InlineData("[{\"coin\": 1}, {\"coin\": 1, \"coin\": 1}]")]
    [InlineData("{\"coin\": 1, \"\\u0063oin\": 2}")]
    [InlineData("{\"a\": [1, 2")]
    [InlineData("")]
    [InlineData("\0")]
    public void Damaged_json_comes_out_as_a_json_exception_at_parse_and_never_later(string text)
    {
        // ThrowsAny also accepts derived types, which matters because the JSON reader throws a
        // subclass of JsonException.
        Assert.ThrowsAny<JsonException>(() => StoredFile.ParseJson(text));
    }

    [Fact]
    public void The_same_name_in_different_objects_is_no_repeat()
    {
        // "coin" occurs three times, but once in each object, so none is a repeat. The comma after
        // the last member is accepted as well.
        var node = StoredFile.ParseJson("[{\"coin\": 1}, {\"coin\": 2, \"items\": {\"coin\": 3},}]")!;

        Assert.Equal(3, (int)node[1]!["items"]!["coin"]!);
    }

    [Fact]
    public void Text_that_is_not_utf8_is_damage_while_a_byte_order_mark_is_skipped()
    {
        var path = Path.Combine(dir, "text.json");
        File.WriteAllBytes(path, [0xef, 0xbb, 0xbf, .. Encoding.UTF8.GetBytes("\"小明\"")]);
        Assert.Equal("\"小明\"", StoredFile.ReadText(path));

        // 0xC3 opens a two-byte UTF-8 sequence and the quote after it cannot continue one, so the
        // text is invalid and must not be patched with a replacement character.
        File.WriteAllBytes(path, [(byte)'"', 0xc3, (byte)'"']);
        Assert.ThrowsAny<JsonException>(() => StoredFile.ReadText(path));
    }

    [Fact]
    public void Every_file_set_aside_is_kept_even_when_several_come_within_the_same_moment()
    {
        var path = Path.Combine(dir, "prefs.json");
        var contents = new[] { "first", "second", "third", "fourth" };
        // Each round puts a new file at the same path, so from the second round on the plain
        // .corrupt name is already taken and another has to be found. The first file keeps the
        // plain name.
        foreach (var content in contents)
        {
            File.WriteAllText(path, content);
            Assert.NotNull(StoredFile.SetAside(path, out var failure));
            Assert.Null(failure);
        }

        var kept = Directory.GetFiles(dir, "prefs.json*.corrupt").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(contents.Order(), kept);
        Assert.False(File.Exists(path));
        Assert.Equal("first", File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void A_copy_set_aside_leaves_the_file_in_place()
    {
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "as it was");

        var aside = StoredFile.SetAside(path, out _, copy: true);

        Assert.Equal(path + ".corrupt", aside);
        Assert.Equal("as it was", File.ReadAllText(path));
        Assert.Equal("as it was", File.ReadAllText(aside!));
    }

    [Fact]
    public void A_file_that_is_gone_cannot_be_set_aside_and_says_why()
    {
        // A missing file gives null and a reason through the out parameter and does not throw.
        var aside = StoredFile.SetAside(Path.Combine(dir, "missing.json"), out var failure);

        Assert.Null(aside);
        Assert.False(string.IsNullOrEmpty(failure));
    }
}
