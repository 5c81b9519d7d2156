/*
 * Checks that AtomicFile replaces a file completely and leaves only the target behind, with the
 * Durable flag on and off.
 */
using Vellmora.Engine.Storage;

namespace Vellmora.Engine.Tests.Storage;

[Collection("EngineState")]
public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vellmora-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The flag is static and outlives the test, and the next case asserts that it starts as
        // true.
        AtomicFile.Durable = true;
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_replaces_the_whole_file_and_leaves_no_temporary_file_whether_durable_or_not(bool durable)
    {
        Assert.True(AtomicFile.Durable);
        AtomicFile.Durable = durable;
        // The folder does not exist yet, so the first write has to create it.
        var path = Path.Combine(dir, "sub", "data.json");

        AtomicFile.WriteAllText(path, "a longer first text");
        AtomicFile.WriteAllText(path, "second");

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(["data.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }
}
