namespace GameSound;

/// <summary>The player's two sound switches as the sound service holds them.</summary>
public sealed class SoundData
{
    /// <summary>Music audible (the music plays either way; this decides its volume).</summary>
    public bool music = true;

    /// <summary>Sound effects played at all.</summary>
    public bool effect = true;
}
