namespace VellmoraGame;

/// <summary>The object the host delivers its messages to (on the main thread); it hands them to <see cref="Native"/>.</summary>
public sealed class NativeObject
{
    /// <summary>A message from the host.</summary>
    public void AndroidCallUnity(string value) => Native.AndroidCallUnity(value);
}
