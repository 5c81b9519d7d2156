using GameData;
using GameUtils;

namespace VellmoraGame;

/// <summary>
/// Opens links and the mail program for the rating prompt, the settings page and the pause
/// dialog. Only http, https and mailto addresses are opened; the mail's subject and body are
/// escaped, so a text with "&amp;", "?" or "#" arrives as it was written. Main thread.
/// </summary>
public static class MyAndroidutils
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    private static IUrlLauncher? launcher;

    /// <summary>The support mail address (a setting): the contact buttons of the settings page and the pause dialog write to it.</summary>
    public static string SupportEmail { get; private set; } = "";

    /// <summary>The feedback form (a setting) of the rating prompt.</summary>
    public static string FeedbackUrl { get; private set; } = "";

    /// <summary>The game's store page (a setting) of the rating prompt.</summary>
    public static string StoreUrl { get; private set; } = "";

    /// <summary>Sets what opens the links and the three support links (settings); called by the program before start-up.</summary>
    public static void Configure(IUrlLauncher? urlLauncher, string? supportEmail = null, string? feedbackUrl = null, string? storeUrl = null)
    {
        launcher = urlLauncher;
        SupportEmail = supportEmail ?? "";
        FeedbackUrl = feedbackUrl ?? "";
        StoreUrl = storeUrl ?? "";
    }

    /// <summary>Opens an http, https or mailto address with the default handler; anything else is refused with a warning.</summary>
    /// <returns>Whether the address was handed to the launcher.</returns>
    public static bool OpenUrl(string? url)
    {
        if (!TryCheck(url, out var uri))
        {
            LogUtils.Warn("not opened, only http, https and mailto links are: {0}", url);
            return false;
        }

        if (launcher == null)
        {
            LogUtils.Warn("no link launcher, not opened: {0}", uri.AbsoluteUri);
            return false;
        }

        try
        {
            launcher.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            LogUtils.Warn("link could not be opened: {0} {1}", uri.AbsoluteUri, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Opens a new mail to <paramref name="mail"/> with an empty subject and <paramref name="value"/>
    /// as its body. The next return to the foreground is marked as the game's own doing
    /// (<see cref="UserData.KPClosed"/>), so it does not count toward the app-open ads.
    /// </summary>
    public static bool OpenMail(string? mail, string? value)
    {
        UserData.KPClosed = true;
        if (!IsPlainAddress(mail))
        {
            LogUtils.Warn("not a mail address, no mail opened: {0}", mail);
            return false;
        }

        return OpenUrl(MailUrl(mail!, "", value ?? ""));
    }

    /// <summary>The mailto address of a new mail, with subject and body escaped.</summary>
    public static string MailUrl(string mail, string subject, string body) =>
        "mailto:" + mail + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    /// <summary>Forgets the launcher; for tests.</summary>
    internal static void ResetForTests() => Configure(null);

    private static bool TryCheck(string? url, out Uri uri)
    {
        uri = null!;

        // White space and control characters have no place in a link; refusing them stops a
        // text from smuggling a second argument to the handler.
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || !AllowedSchemes.Contains(parsed.Scheme))
        {
            return false;
        }

        if (parsed.Scheme != "mailto" && string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>One address, "name@domain", with nothing that would end it and start the query.</summary>
    private static bool IsPlainAddress(string? mail)
    {
        if (string.IsNullOrEmpty(mail))
        {
            return false;
        }

        var at = mail.IndexOf('@');
        return at > 0 && at == mail.LastIndexOf('@') && at < mail.Length - 1
            && mail.All(c => c < 128 && !char.IsWhiteSpace(c) && !char.IsControl(c) && "?&#%,;:<>\"\\/()[]".IndexOf(c) < 0);
    }
}
