using System.Diagnostics;
using System.Globalization;
using GameData;
using Raylib_cs;
using SDK;
using Vellmora.Desktop.Audio;
using Vellmora.Desktop.Logging;
using Vellmora.Desktop.Options;
using Vellmora.Desktop.Platform;
using Vellmora.Desktop.Rendering;
using Vellmora.Desktop.Screens;
using Vellmora.Desktop.Text;
using Vellmora.Desktop.Window;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Storage;
using Vellmora.Engine.UI;
using VellmoraGame;

namespace Vellmora.Desktop;

/// <summary>The windowed program: opens the window, runs the frame loop, closes down in order.</summary>
public static class DesktopApp
{
    /// <summary>Exit code when no window can be opened (no display, no OpenGL, the window system refused it).</summary>
    public const int NoDisplayExitCode = RaylibLog.NoWindowExitCode;

    /// <summary>
    /// Runs until the window is closed (or the requested frames have run, or <paramref name="watch"/> ends
    /// the loop); answers the exit code.
    /// </summary>
    /// <summary>Seconds without input before the endless decorations settle.</summary>
    public const double CalmAfterSeconds = 6;

    public static int Run(CommandLineOptions options, Settings settings, IFrameWatch? watch = null)
    {
        using var window = GameWindow.Open("Vellmora", vsync: false, out var reason);
        if (window == null)
        {
            Log.Error($"Vellmora cannot open its window: {reason}");
            return NoDisplayExitCode;
        }

        // The game decides its language as it starts: --lang for this run, else the player's stored choice,
        // else the language setting or the system's. The font starts with the likeliest subset and follows
        // each language file the game loads, at start and at every switch in the language window.
        var likely = GameLanguage.Decide(settings.Language, CultureInfo.CurrentUICulture);
        var forced = options.Language is { } asked ? GameLanguage.Decide(asked, CultureInfo.CurrentUICulture) : null;
        using var host = new GameHost();
        host.UseAudio(RaylibAudioBackend.Open());
        using var ads = InstallPlatforms(host, settings);
        using var server = OnlineStart.Connect(settings, options);
        Log.Info($"settings: {settings.Describe(server.Description)}");
        using var font = FontSet.Load(forced ?? likely);
        TextMetrics.Measurer = font;
        using var textures = new TextureCache();
        using var renderer = new UiRenderer(textures, font);
        using var follow = new FontFollower(font);

        var context = new ScreenContext(host, settings, options, forced);
        var screen = Startup.Choose(context);
        screen.Enter(context);
        Log.Info($"language {forced ?? "stored or " + likely}; font {font.Name}; screen {screen.Name}; {settings.FrameRate} frames per second");

        // The game's start-up asks for the 30 frames a second it is made for; a setting may ask for 60.
        host.TargetFrameRate = settings.FrameRate;

        // Left alone for a few seconds, the endless decorations (the logo's bob, the sparkles) settle, so a
        // screen nobody uses stops drawing; the next press, pointer move or key starts them again.
        host.Stage.CalmAfterSeconds = CalmAfterSeconds;
        var input = new InputBridge { LogInput = settings.LogInput };
        input.UseWindowSystemEvents();
        var fixedStep = options.Frames != null;
        var pacer = new FramePacer(host.TargetFrameRate);
        // Frames at the game's own rate (after the loading screen's faster pace), and their time.
        var steady = new Stopwatch();
        long steadyFrames = 0;
        long frame = 0;
        var rest = new RestTracker();
        while (!window.CloseRequested && !GameData.UiHooks.QuitRequested)
        {
            frame++;
            window.Measure();
            input.Sample(window.Box);
            var pace = FrameRate(host);
            pacer.FramesPerSecond = pace;
            if (pace == host.TargetFrameRate && !steady.IsRunning)
            {
                steady.Start();
            }
            else if (steady.IsRunning)
            {
                steadyFrames++;
            }

            pacer.WaitForNextFrame(() =>
            {
                Raylib.PollInputEvents();
                input.Sample(window.Box);
            });
            watch?.FrameStarting();
            window.Measure();
            FollowMinimise(host, window);
            host.Stage.ContentScale = window.Box.Scale;
            input.Flush(host.Stage, window.Box);
            if (input.FullscreenRequested)
            {
                window.ToggleFullscreen();
            }

            // A counted run steps exactly one frame of game time per frame, so its screenshot
            // shows the same moment however fast the machine draws.
            var dt = fixedStep ? 1.0 / host.TargetFrameRate : pacer.LastFrameSeconds;
            host.Step(dt);

            // A screen that cannot be built would leave the window black: say what is broken instead.
            if (UIPackage.BrokenFiles is { Count: > 0 } broken)
            {
                WindowSystemEvents.Uninstall();
                screen.Leave();
                return BrokenAssetsScreen.Run(window, broken, options.Frames is { } left ? left - frame : null, options.Screenshot);
            }

            // With nothing moving, nothing touched and nothing changed since the last drawn frame, that
            // frame is still right: the window keeps it and the machine rests until there is work.
            // A counted run draws every frame, so its screenshot is of the frame it names.
            var drawn = fixedStep || input.ScreenshotRequested || rest.MustDraw(host.Stage, window.Box, window.Minimised, pace != host.TargetFrameRate);
            if (drawn)
            {
                window.Present(() => GameWindow.DrawTree(renderer, host.Stage.Root, host.RealTime));
                rest.Drawn(host.Stage, window.Box, window.Minimised);
            }
            else if (rest.Rested(pacer.LastFrameSeconds))
            {
                // Now and then the kept frame is shown again, for a window system that lost it.
                window.ShowCanvas();
            }

            if (frame == 1)
            {
                Log.Info($"first frame drawn {Main.SinceProcessStart()} ms after the process started");
            }

            if (input.ScreenshotRequested)
            {
                window.SaveScreenshot(options.Screenshot ?? DataFolder.File($"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
            }

            if (watch != null && !watch.FrameDone(host.Stage, drawn))
            {
                break;
            }

            if (options.Frames is { } n && frame >= n)
            {
                break;
            }
        }

        if (options.Screenshot != null)
        {
            window.SaveScreenshot(options.Screenshot);
        }

        // The rate the window kept, for players who try 60: a machine that cannot draw that fast shows it here.
        var kept = steadyFrames > 0 ? steadyFrames / steady.Elapsed.TotalSeconds : 0;
        Log.Info($"closing after {frame} frames ({textures.Count} textures); {kept.ToString("0.0", CultureInfo.InvariantCulture)} of {host.TargetFrameRate} frames per second kept after loading");
        Log.Info($"frames drawn: {rest.Counts.Drawn}; rested with nothing to draw: {rest.Counts.Rested}");
        var (presses, releases, onBars) = input.Counts;
        Log.Info($"input: {presses} presses and {releases} releases reached the game ({input.Source}); {onBars} presses beside the canvas ignored");
        WindowSystemEvents.Uninstall();
        screen.Leave();
        return 0;
    }

    /// <summary>
    /// The desktop's stand-ins for the phone's SDKs (analytics file, host bridge, house ads); they
    /// exist before the game's start-up starts them.
    /// </summary>
    internal static HouseAdPlatform InstallPlatforms(GameHost host, Settings settings)
    {
        var ads = DesktopPlatforms.Install(
            host,
            settings.AnalyticsKey,
            new AdUnitIds(settings.AdUnits.Interstitial, settings.AdUnits.Rewarded, settings.AdUnits.Corner, settings.AdUnits.AppOpen),
            new HouseAdOptions
            {
                LatencySeconds = settings.HouseAds.LatencySeconds,
                FillRate = settings.HouseAds.FillRate,
                RewardedSeconds = settings.HouseAds.RewardedSeconds,
                InterstitialSkipSeconds = settings.HouseAds.InterstitialSkipSeconds,
                Seed = settings.HouseAds.Seed,
            },
            () => GameDataSync.Progress.CurrentLevel,
            settings.SupportEmail,
            settings.FeedbackUrl,
            settings.StoreUrl,
            settings.Language.Length == 0 ? null : GameLanguage.CultureFor(GameLanguage.Decide(settings.Language, CultureInfo.CurrentUICulture)));
        return ads;
    }

    /// <summary>Switches the font to the subset of each language file the game loads, until disposed.</summary>
    private sealed class FontFollower : IDisposable
    {
        private readonly FontSet font;

        public FontFollower(FontSet font)
        {
            this.font = font;
            GameLocalize.LocalizeSystem.LanguageLoaded += font.Use;
        }

        public void Dispose() => GameLocalize.LocalizeSystem.LanguageLoaded -= font.Use;
    }

    /// <summary>
    /// The loading bar steps once every hundredth of a second and at least once a frame: while it runs the
    /// window keeps that pace, so loading takes a second where the machine draws fast enough, not the
    /// three that a hundred frames at the game's 30 would take. Afterwards the game's own rate.
    /// </summary>
    private static int FrameRate(GameHost host) =>
        Main.ins?.Loading is { Done: false } loading ? (int)Math.Round(1 / loading.mLoadTime0) : host.TargetFrameRate;

    /// <summary>A minimised window is the game going to the background: game time stops.</summary>
    private static void FollowMinimise(GameHost host, GameWindow window)
    {
        if (window.Minimised && !host.IsPaused)
        {
            Log.Info("window minimised: game paused");
            host.Pause();
        }
        else if (!window.Minimised && host.IsPaused)
        {
            Log.Info("window restored: game resumed");
            host.Resume();
        }
    }
}
