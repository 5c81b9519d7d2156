using GameData;
using GameUtils;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The rating prompt "fivestar": rate the game in the store, send feedback, or be asked later. Rating
/// or feedback sets <c>MyData2.Fivestar</c> so the prompt is not offered again. The store page and the
/// feedback form are settings, passed to the link helper at start-up.
/// </summary>
public sealed class GameFivestar : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "fivestar";

    /// <inheritdoc/>
    public override void Init()
    {
        OnClickWithChild("btn_after", () => Window.ViewClose(WindowName));
        OnClickWithChild("btn_support", () =>
        {
            SetFlag();
            Window.ViewClose(WindowName);
            MyAndroidutils.OpenUrl(MyAndroidutils.StoreUrl);
            SetFlag();
            GameDataSync.DataSync();
        });
        OnClickWithChild("btn_review", () =>
        {
            Window.ViewClose(WindowName);
            MyAndroidutils.OpenUrl(MyAndroidutils.FeedbackUrl);
            SetFlag();
            GameDataSync.DataSync();
        });
    }

    private static void SetFlag()
    {
        if (UserData.data?.MustUpdated is { } d)
        {
            d.Fivestar = true;
            DataToJson.SaveUserJson();
        }
    }
}
