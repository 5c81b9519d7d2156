namespace GameSound;

/// <summary>One entry of the sound table "Vellmora/Config/SoundConfig": which clip a sound id plays.</summary>
public sealed class SoundConfig
{
    /// <summary>The sound id the game plays.</summary>
    public int id;

    /// <summary>File name of the clip in "Vellmora/Sound/", without extension.</summary>
    public string url = "";

    /// <summary>Marks the music in the table; the service does not need it.</summary>
    public bool isMusic;
}
