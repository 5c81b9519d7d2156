namespace VellmoraGame;

/// <summary>Opens a link with the machine's default handler (browser, mail program).</summary>
public interface IUrlLauncher
{
    /// <summary>Opens <paramref name="url"/>, an absolute http, https or mailto address already checked by the caller.</summary>
    void Open(Uri url);
}
