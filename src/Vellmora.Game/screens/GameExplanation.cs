using GameData;
using GameLocalize;
using Vellmora.Engine.UI;
using ViewManager;

namespace GameUI;

/// <summary>
/// The chest explanation "explanation": how a chest that is not ready yet is earned. The level chest
/// (<see cref="UserData.WindowType"/> 0) names the level it opens at, the star chest (1) the stars it takes.
/// </summary>
public sealed class GameExplanation : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "explanation";

    /// <summary>The pictures of the level chest and the star chest.</summary>
    public const string LevelChestPicture = "treasure_chest", StarChestPicture = "treasure_chest_star";

    private GTextField? title;
    private GTextField? text;
    private GLoader? load;

    /// <inheritdoc/>
    public override void Init()
    {
        title = Child<GTextField>("title");
        text = Child<GTextField>("text");
        load = Child<GLoader>("load");
        OnClickWithChild("btn_cancel", () => Window.ViewClose(WindowName));
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        var lang = LocalizeSystem.Instance;
        var star = UserData.WindowType == 1;
        if (title != null)
        {
            title.Text = lang.Get(star ? "19" : "17");
        }

        if (text != null)
        {
            // The next level chest opens at the level ten times the chests opened so far.
            text.Text = star ? lang.Get("129") : lang.Get("88", UserData.data.MustUpdated.LvBox * 10);
        }

        if (load != null)
        {
            load.Url = star ? StarChestPicture : LevelChestPicture;
        }
    }
}
