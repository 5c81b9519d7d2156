using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vellmora.Desktop.Rendering;
using Vellmora.Desktop.Text;
using Vellmora.Desktop.Window;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Desktop.Bench;

/// <summary>
/// <c>--bench</c>: measures what a frame costs. (a) 1,000 textured, tinted, rotated images drawn
/// through the UI tree and the renderer; (b) the same sprites drawn with bare DrawTexturePro
/// calls; (c) one headless host step of a tree of 2,000 objects with 200 running tweens. Times
/// are CPU time per frame (draw, present and buffer swap for a and b), printed as median and
/// 90th percentile; the window runs unthrottled while measuring. (d) Before them, the level with the most
/// tiles is played to its end by the autoplay bot in the same window (<see cref="LevelBench"/>). (e) Last,
/// with this window closed, the CPU of resting screens, each in a process of its own (<see cref="IdleBench"/>).
/// </summary>
public static class Benchmark
{
    private const int Sprites = 1000;
    private const int SpriteSize = 64;
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 300;
    private const int BlockFrames = 50;
    private const int HeadlessObjects = 2000;
    private const int HeadlessTweens = 200;
    private const int HeadlessSteps = 500;
    private const string Picture = "Vellmora/FGUI/Gallery/star";

    /// <summary>Runs the measurements and prints them; answers the exit code.</summary>
    public static int Run()
    {
        var headless = HeadlessStep();
        using var window = GameWindow.Open("Vellmora benchmark", vsync: false, out var reason);
        if (window == null)
        {
            Print(headless);
            Console.Error.WriteLine($"bench: no window ({reason}); the drawing figures are missing");
            return DesktopApp.NoDisplayExitCode;
        }

        // What the window costs before the game draws anything: the runtime, raylib, the 1080 x 1920 canvas
        // and Mesa's renderer; the level's peak below is measured against it.
        Raylib.SetTargetFPS(0);
        window.Present(() => { });
        var bare = Environment.WorkingSet / (1024.0 * 1024.0);
        Console.WriteLine(F($"working set with the bare window open: {bare:0.0} MB (the .NET runtime, raylib, the canvas and the software renderer; no game yet)"));

        // The level goes first, so its peak is that of a game playing it, not of the drawing runs before.
        var level = LevelBench.Run(window);
        var drawing = InWindow(window, headless);

        // The resting screens open windows of their own, each in its own process: this one goes first,
        // after everything drawn in it has been let go.
        window.Dispose();
        var idle = IdleBench.RunAll();
        return level != 0 ? level : drawing != 0 ? drawing : idle;
    }

    /// <summary>The drawing runs in the bench's own window (after the largest level).</summary>
    private static int InWindow(GameWindow window, double[] headless)
    {
        using var font = FontSet.Load("en");
        using var textures = new TextureCache();
        using var renderer = new UiRenderer(textures, font);
        var texture = textures.Get(Picture) ?? textures.Placeholder;

        var sprites = MakeSprites();
        var root = new GComponent();
        root.SetSize(Stage.DesignWidth, Stage.DesignHeight);
        var images = new GImage[Sprites];
        for (var i = 0; i < Sprites; i++)
        {
            var s = sprites[i];
            images[i] = root.AddChild(new GImage
            {
                Texture = Picture,
                Width = SpriteSize,
                Height = SpriteSize,
                PivotX = 0.5f,
                PivotY = 0.5f,
                PivotAsAnchor = true,
                X = s.Position.X,
                Y = s.Position.Y,
                Rotation = s.Rotation,
                Color = new Rgba(s.Tint.R, s.Tint.G, s.Tint.B),
            });
        }

        void DrawTree(int frame)
        {
            for (var i = 0; i < Sprites; i++)
            {
                images[i].Rotation = sprites[i].Rotation + frame * 2;
            }

            renderer.Draw(root, Stage.DesignWidth, Stage.DesignHeight, 0);
        }

        var source = texture.Source;
        var origin = new Vector2(SpriteSize / 2f, SpriteSize / 2f);
        void DrawRaw(int frame)
        {
            for (var i = 0; i < Sprites; i++)
            {
                var s = sprites[i];
                Raylib.DrawTexturePro(texture.Texture, source, new Rectangle(s.Position.X, s.Position.Y, SpriteSize, SpriteSize), origin, s.Rotation + frame * 2, s.Tint);
            }

            // The renderer hands its batch to the driver before it returns; so does this.
            Rlgl.DrawRenderBatchActive();
        }

        // The two take turns in blocks, so whatever else the machine does weighs on both alike.
        Measure(window, DrawTree, 0, WarmupFrames);
        Measure(window, DrawRaw, 0, WarmupFrames);
        var tree = new List<double>();
        var raw = new List<double>();
        var treeBuild = new List<double>();
        var rawBuild = new List<double>();
        for (var block = 0; block < MeasuredFrames / BlockFrames; block++)
        {
            tree.AddRange(Measure(window, DrawTree, block * BlockFrames, BlockFrames, treeBuild));
            raw.AddRange(Measure(window, DrawRaw, block * BlockFrames, BlockFrames, rawBuild));
        }

        Console.WriteLine(F($"ui tree: median {Median(tree):0.000} ms, p90 {P90(tree):0.000} ms ({Sprites} rotated, tinted images through the renderer, {MeasuredFrames} frames)"));
        Console.WriteLine(F($"raw raylib: median {Median(raw):0.000} ms, p90 {P90(raw):0.000} ms (the same sprites through DrawTexturePro)"));
        var ratio = Median(tree) / Math.Max(1e-6, Median(raw));
        Console.WriteLine(F($"ratio: {ratio:0.00} (ui tree / raw raylib, medians; goal <= 1.5)"));
        Console.WriteLine(F($"drawing calls alone (batch built and handed to the driver): ui tree median {Median(treeBuild):0.000} ms, raw raylib median {Median(rawBuild):0.000} ms (the rest of a frame is the driver drawing and the swap)"));
        Print(headless);
        return 0;
    }

    /// <summary>
    /// Times <paramref name="count"/> frames of drawing into the canvas and presenting it; adds
    /// the time spent in <paramref name="draw"/> alone (building raylib's batch) to <paramref name="building"/>.
    /// </summary>
    private static double[] Measure(GameWindow window, Action<int> draw, int firstFrame, int count, List<double>? building = null)
    {
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            var frame = firstFrame + i;
            var start = Stopwatch.GetTimestamp();
            window.Present(() =>
            {
                var inner = Stopwatch.GetTimestamp();
                draw(frame);
                building?.Add(Stopwatch.GetElapsedTime(inner).TotalMilliseconds);
            });
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return times;
    }

    /// <summary>One host step of 100 components of 19 images each (2,000 objects), 200 of them moving.</summary>
    private static double[] HeadlessStep()
    {
        using var host = new GameHost();
        var images = new List<GImage>();
        for (var c = 0; c < HeadlessObjects / 20; c++)
        {
            var com = host.Stage.Root.AddChild(new GComponent { X = c % 10 * 100, Y = c / 10 * 180 });
            com.SetSize(100, 180);
            for (var i = 0; i < 19; i++)
            {
                images.Add(com.AddChild(new GImage { Texture = Picture, Width = 40, Height = 40, X = i % 4 * 24, Y = i / 4 * 34 }));
            }
        }

        for (var i = 0; i < HeadlessTweens; i++)
        {
            var img = images[i * images.Count / HeadlessTweens];
            img.TweenMove(img.Position + new Vector2(30, 20), 0.5f + i % 7 * 0.1f).SetEase(EaseType.SineInOut).SetRepeat(-1, yoyo: true);
        }

        host.StepFrames(50);
        var times = new double[HeadlessSteps];
        for (var i = 0; i < HeadlessSteps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step(1.0 / host.TargetFrameRate);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return times;
    }

    private static void Print(double[] headless) =>
        Console.WriteLine(F($"headless step: median {Median(headless):0.000} ms, p90 {P90(headless):0.000} ms ({HeadlessObjects} objects, {HeadlessTweens} tweens, {HeadlessSteps} steps; goal < 1 ms)"));

    /// <summary>The same scattered sprites for both drawing runs.</summary>
    private static (Vector2 Position, float Rotation, Color Tint)[] MakeSprites()
    {
        var random = new Random(1080);
        var list = new (Vector2, float, Color)[Sprites];
        for (var i = 0; i < Sprites; i++)
        {
            var pos = new Vector2(40 + (float)random.NextDouble() * (Stage.DesignWidth - 80), 40 + (float)random.NextDouble() * (Stage.DesignHeight - 80));
            var tint = Raylib.ColorFromHSV(i * 360f / Sprites, 0.45f, 1f);
            list[i] = (pos, (float)random.NextDouble() * 360, tint);
        }

        return list;
    }

    private static double Median(IReadOnlyList<double> v) => Percentile(v, 0.5);

    private static double P90(IReadOnlyList<double> v) => Percentile(v, 0.9);

    private static double Percentile(IReadOnlyList<double> v, double p)
    {
        var sorted = v.OrderBy(x => x).ToArray();
        var index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
