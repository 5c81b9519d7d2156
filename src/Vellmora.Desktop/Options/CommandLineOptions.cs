namespace Vellmora.Desktop.Options;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record CommandLineOptions
{
    /// <summary>Level to open directly (<c>--level N</c>).</summary>
    public int? Level { get; init; }

    /// <summary>Folder for the player's files (<c>--data-dir DIR</c>).</summary>
    public string? DataDir { get; init; }

    /// <summary>Base address of the game server (<c>--server URL</c>).</summary>
    public string? Server { get; init; }

    /// <summary>Stay away from the network (<c>--offline</c>).</summary>
    public bool Offline { get; init; }

    /// <summary>Language code (<c>--lang CODE</c>).</summary>
    public string? Language { get; init; }

    /// <summary>Let a bot tap for smoke tests (<c>--autoplay</c>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The screenshot scene to play (<c>--scene NAME</c>), or null.</summary>
    public string? Scene { get; init; }

    /// <summary>Full path of the PNG written after the last frame (<c>--screenshot FILE</c>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to run before exiting (<c>--frames N</c>).</summary>
    public int? Frames { get; init; }

    /// <summary>Frames per second (<c>--fps N</c>): 30 or 60.</summary>
    public int? FrameRate { get; init; }

    /// <summary>Log every press and release handed to the game (<c>--log-input</c>).</summary>
    public bool LogInput { get; init; }

    /// <summary>Run the frame-time benchmark (<c>--bench</c>).</summary>
    public bool Bench { get; init; }

    /// <summary>Measure the CPU of one resting screen only (<c>--bench-idle SCENE</c>).</summary>
    public string? BenchIdle { get; init; }

    /// <summary>Show the UI gallery (<c>--gallery</c>).</summary>
    public bool Gallery { get; init; }

    /// <summary>Print the options and exit (<c>--help</c>).</summary>
    public bool Help { get; init; }
}
