using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

/// <summary>
/// Shares a collection with other users of the static UIPackage, so xUnit does not run them in
/// parallel.
/// </summary>
[Collection("EngineState")]
public sealed class PictureFolderTests : IDisposable
{
    private const string Pkg = "Vellmora/FGUI/Test";
    private readonly TempAssets assets = new();

    public void Dispose() => assets.Dispose();

    [Fact]
    public void Pictures_one_folder_down_are_found_by_name_and_the_package_folder_wins_a_shared_name()
    {
        // One byte is enough, since only paths are compared.
        assets.Write($"{Pkg}/star.png", [1]);
        assets.Write($"{Pkg}/GameMap/GameMap0.png", [1]);
        assets.Write($"{Pkg}/GameMap/GameMap12.png", [1]);
        assets.Write($"{Pkg}/GameMap/star.png", [1]);
        assets.Write($"{Pkg}/Other/GameMap0.png", [1]);
        assets.Write($"{Pkg}/GameMap/Deeper/hidden.png", [1]);
        assets.Write($"{Pkg}/holder.json", """{ "children": [ { "type": "image", "name": "map", "src": "GameMap12" } ] }""");
        Assert.NotNull(UIPackage.AddPackage(Pkg));

        Assert.Equal($"{Pkg}/GameMap/GameMap0", UIPackage.ResolvePicture("GameMap0"));
        Assert.Equal($"{Pkg}/GameMap/GameMap12", UIPackage.ResolvePicture("ui://Test/GameMap12"));
        Assert.Equal($"{Pkg}/GameMap/GameMap12", UIPackage.ResolvePicture($"{Pkg}/GameMap/GameMap12"));
        Assert.Equal($"{Pkg}/star", UIPackage.ResolvePicture("star"));
        // hidden.png lies two folders down, beyond the search; the next name is a folder and not a
        // picture.
        Assert.Null(UIPackage.ResolvePicture("hidden"));
        Assert.Null(UIPackage.ResolvePicture("ui://Test/GameMap"));

        var holder = (GComponent)UIPackage.CreateObject("Test", "holder")!;
        Assert.Equal($"{Pkg}/GameMap/GameMap12", ((GImage)holder.GetChild("map")!).Texture);
    }
}
