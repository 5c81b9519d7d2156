using System.Globalization;
using Common;
using GameBoard;
using GameData;
using GameSchedule;
using GameSound;
using GameUI;
using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Resources;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Data;
using Vellmora.Game.Tests.Platform;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Play;

/// <summary>
/// A fresh player on the real play screen: a temporary assets folder with the game's own UI package,
/// texts and settings but level files the test writes, a headless host with timers and sound, the
/// views registered as the desktop registers them, and a fake ad platform with a rewarded ad and an
/// interstitial ready. The tutorial is already read unless the test says otherwise. Put back on dispose.
/// </summary>
internal sealed class PlayScope : IDisposable
{
    private static readonly AdUnitIds Ids = new("inter-1", "reward-1", "view-1", "open-1");
    private readonly string assets;
    private readonly bool home;

    public PlayScope(bool tutorialRead = true, DateTimeOffset? start = null, bool home = false)
    {
        this.home = home;
        Data = new DataScope(start);
        assets = Data.UseAssets();
        var real = ResourceStore.FindAssetsFolder();
        foreach (var dir in new[] { "FGUI", "Localize", "Config", "FXPrefab", "Prefab", "Particles" })
        {
            if (!Directory.Exists(Path.Combine(real, "Vellmora", dir)))
            {
                continue;
            }

            Copy(Path.Combine(real, "Vellmora", dir), Path.Combine(assets, "Vellmora", dir));
        }

        Directory.CreateDirectory(Path.Combine(assets, "Vellmora", "Map"));
        for (var level = 1; level <= 70; level++)
        {
            Level(level, Enumerable.Range(0, 9).ToArray());
        }

        UIPackage.RemoveAllPackages();
        Host = Data.Framework.Host;
        Main = Boot();
        if (tutorialRead)
        {
            var d = UserData.data.MustUpdated;
            d.guide0 = d.guide4 = d.guide5 = d.guide6 = true;
        }

        _ = AdSystem.Instance;
        Ads.FinishInitialising();
        Host.Step(1 / 30.0);
        Rewarded.Fill();
        Interstitial.Fill();
    }

    public DataScope Data { get; }

    /// <summary>The game's start-up object.</summary>
    public Main Main { get; private set; }

    /// <summary>The temporary assets folder.</summary>
    public string Assets => assets;

    public GameHost Host { get; private set; }

    /// <summary>
    /// A new process on the same data folder and assets: every service and record forgotten, the game
    /// started again and loaded (with its main view when the scope has one).
    /// </summary>
    public void Restart()
    {
        Data.ForgetProcess();
        Host = new GameHost();
        Main = Boot();
        _ = AdSystem.Instance;
        Ads.FinishInitialising();
        Host.Step(1 / 30.0);
    }

    // The platform layers first, as the desktop puts them in place; then the game's own start-up.
    private Main Boot()
    {
        AdSystem.Configure(Ads, Ids, () => LevelSystem.Instance.mCurLevel, Host);
        var main = Main.Boot(Host, new GameStartOptions { OpenFirstScreen = home });
        Assert.True(main.StepUntilLoaded(TimeSpan.FromSeconds(10)), "loading did not finish");
        return main;
    }

    public FakeAdPlatform Ads { get; } = new();

    public FakeFullScreenAd Rewarded => Ads.Latest("rewarded", "reward-1");

    public FakeFullScreenAd Interstitial => Ads.Latest("interstitial", "inter-1");

    public GameLogic Logic => GameLogic.Instance;

    public string[] LogLines => Data.LogLines;

    /// <summary>Writes level <paramref name="level"/>: one layer holding the cells <paramref name="cells"/>.</summary>
    public void Level(int level, int[] cells)
    {
        var fields = new List<int> { 0, 0, 0, 0, 0 };
        fields.AddRange(Enumerable.Range(0, 90).Select(i => cells.Contains(i) ? 100 : 0));
        File.WriteAllText(Path.Combine(assets, "Vellmora", "Map", (level - 1).ToString(CultureInfo.InvariantCulture)), string.Join(",", fields));
    }

    /// <summary>Steps frames until the loading screen has reached its end.</summary>
    public void FinishLoading() => Assert.True(Main.StepUntilLoaded(TimeSpan.FromSeconds(10)), "loading did not finish");

    /// <summary>Opens the play screen of <paramref name="level"/> and waits for the layers to land.</summary>
    public void Start(int level)
    {
        LevelSystem.Instance.SetCurLevel(level);
        Logic.Start(level);
        Settle();
    }

    /// <summary>Runs two seconds of frames: flights, drop-ins and dialog delays finish.</summary>
    public void Settle() => Host.StepSeconds(2);

    /// <summary>The window <paramref name="name"/>'s widget at <paramref name="path"/>.</summary>
    public GObject Widget(string name, string path)
    {
        Assert.True(Window.IsShown(name), name + " is not shown");
        return Window.mUI[name].GetChildByPath(path) ?? throw new Xunit.Sdk.XunitException($"{name} has no {path}");
    }

    /// <summary>Taps the widget at <paramref name="path"/> of the open window <paramref name="name"/> and lets the frames run.</summary>
    public void Press(string name, string path)
    {
        Host.Stage.Tap(Widget(name, path));
        Host.StepFrames(2);
    }

    /// <summary>The kinds on the board, by cell of layer 0.</summary>
    public IReadOnlyList<byte> Board => Logic.mMap!.map[0].data;

    /// <summary>The kinds in the tray, left to right.</summary>
    public byte[] Tray => Logic.mEliminate!.logic_list.Select(b => b.mData).ToArray();

    /// <summary>Taps the tile of layer 0 at <paramref name="cell"/> through the stage, as a player's finger would.</summary>
    public void TapTile(int cell)
    {
        var tile = Logic.FindBlock(0, cell)?.mFnode ?? throw new Xunit.Sdk.XunitException("no tile at " + cell);
        Host.Stage.Tap(tile);
        Host.StepSeconds(0.7);
    }

    /// <summary>A tile still on the board whose kind is (<paramref name="inTray"/>) or is not in the tray, or null.</summary>
    public int? Pick(bool inTray)
    {
        var tray = Tray;
        for (var k = 0; k < Board.Count; k++)
        {
            if (Board[k] != 0 && Logic.CheckBlockClickEnable(0, k) && tray.Contains(Board[k]) == inTray)
            {
                return k;
            }
        }

        return null;
    }

    /// <summary>Taps tiles whose kind is already in the tray first: on a flat board this always wins.</summary>
    public void PlayToWin()
    {
        for (var taps = 0; taps < 90 && Logic.mMap != null && Board.Any(k => k != 0); taps++)
        {
            TapTile(Pick(true) ?? Pick(false)!.Value);
        }

        Settle();
    }

    /// <summary>Taps tiles of kinds the tray holds fewer than two of, new kinds first, until the tray is full without a set.</summary>
    public void PlayToLose()
    {
        for (var taps = 0; taps < 7 && !Logic.CheckState(GameStatus.fail); taps++)
        {
            TapTile(Pick(false) ?? PickSecond()!.Value);
        }

        Assert.True(Logic.CheckState(GameStatus.fail), "the tray did not fill");
        Settle();
    }

    private int? PickSecond()
    {
        var tray = Tray;
        for (var k = 0; k < Board.Count; k++)
        {
            if (Board[k] != 0 && Logic.CheckBlockClickEnable(0, k) && tray.Count(t => t == Board[k]) == 1)
            {
                return k;
            }
        }

        return null;
    }

    /// <summary>The rewarded ad on show is watched to the end.</summary>
    public void WatchRewarded()
    {
        var ad = Rewarded;
        Host.StepFrames(1);
        Assert.Equal(1, ad.Shows);
        ad.Earn();
        ad.Close();
        Host.StepFrames(3);
        Rewarded.Fill();
    }

    /// <summary>The interstitial on show is closed.</summary>
    public void CloseInterstitial()
    {
        var ad = Interstitial;
        Host.StepFrames(1);
        Assert.Equal(1, ad.Shows);
        ad.Close();
        Host.StepFrames(3);
        Interstitial.Fill();
    }

    public void Dispose()
    {
        UIPackage.RemoveAllPackages();
        Data.Dispose();
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }

        foreach (var d in Directory.GetDirectories(from))
        {
            // The level list's pictures (over a thousand, only ever read) are linked rather than copied.
            if (Path.GetFileName(d) == "GameMap")
            {
                Directory.CreateSymbolicLink(Path.Combine(to, "GameMap"), d);
                continue;
            }

            Copy(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }
}
