namespace GameSound;

/// <summary>The sound table as it stands in its file: <c>{"sound":[…]}</c>.</summary>
public sealed class SoundConfigList
{
    /// <summary>The entries, in file order.</summary>
    public List<SoundConfig?> sound = new();
}
