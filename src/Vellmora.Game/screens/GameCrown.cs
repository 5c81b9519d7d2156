using GameData;
using GameLocalize;
using GameSound;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using ViewManager;

namespace GameUI;

/// <summary>
/// The crown window "crown": the three crowns, the gold one on top, with the one held marked. Opened after a
/// win that raised the rank (<see cref="UserData.WindowType"/> 1) it jumps the row's label and then its crown.
/// </summary>
public sealed class GameCrown : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "crown";

    /// <summary>The three rows in list order: row 0 is the gold crown (rank 3), row 2 the bronze one (rank 1).</summary>
    public readonly List<GComponent> mList = new();

    /// <summary>The list "list".</summary>
    public GList? klist1;

    /// <summary>The row whose crown jumps, or -1.</summary>
    public int klevel = -1;

    /// <summary>The crown jump already played in this showing.</summary>
    public bool kUP;

    // The parts of each row, found when the list first renders it.
    private readonly Dictionary<GComponent, RowParts> rows = new();

    private static int Rank => Math.Clamp(UserData.data?.MustUpdated.Crown ?? 0, 0, 3);

    /// <inheritdoc/>
    public override void Init()
    {
        klist1 = Child<GList>("list");
        if (klist1 != null)
        {
            klist1.ItemRenderer = RenderRow;
            klist1.NumItems = 3;
        }

        OnClickWithChild("btn_cancel", () => Window.ViewClose(WindowName));
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        kUP = false;
        klevel = -1;
        Show();
    }

    private void RenderRow(int i, GObject obj)
    {
        if (obj is not GComponent row)
        {
            return;
        }

        if (!mList.Contains(row))
        {
            mList.Add(row);
        }

        var parts = Parts(row);
        if (parts.Pic is { } pic)
        {
            pic.Url = "crown_list_pic0" + (i + 1);
        }

        if (parts.Crown is { } crown)
        {
            crown.Url = "crown0" + (3 - i);
        }

        if (parts.Label is { } label)
        {
            // Row 0 is the gold crown: its name is the last of the three texts.
            label.Text = LocalizeSystem.Instance.Get((5034 - i).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private void Show()
    {
        if (mList.Count == 0)
        {
            return;
        }

        foreach (var row in mList)
        {
            Held(row, false);
        }

        var rank = Rank;
        if (rank == 0)
        {
            return;
        }

        var index = 3 - rank;
        if (index >= mList.Count)
        {
            return;
        }

        var held = mList[index];
        Held(held, true);
        if (UserData.WindowType == 1)
        {
            Promote(index, held);
        }
    }

    private void Promote(int index, GComponent row)
    {
        if (kUP)
        {
            return;
        }

        SoundManager.ins.PlayEffect(25);
        var jump = Parts(row).LabelJump;
        if (jump == null)
        {
            CrownJump(index, row);
            return;
        }

        jump.Play(() => CrownJump(index, row));
    }

    private void CrownJump(int index, GComponent row)
    {
        klevel = index;
        GameHost.Current?.Delay(0.5, () =>
        {
            if (kUP)
            {
                return;
            }

            kUP = true;
            Parts(row).CrownJump?.Play();

            SoundManager.ins.PlayEffect(26);
        });
    }

    private void Held(GComponent row, bool held)
    {
        if (Parts(row).Held is { } c1)
        {
            c1.SelectedIndex = held ? 1 : 0;
        }
    }

    private RowParts Parts(GComponent row)
    {
        if (!rows.TryGetValue(row, out var parts))
        {
            var anima = Child<GComponent>(row, "anima");
            parts = new RowParts(
                Child<GLoader>(row, "pic"),
                anima != null ? Child<GLoader>(anima, "crown") : null,
                Child<GTextField>(row, "label"),
                anima != null ? ControllerOf(anima, "c1") : null,
                TransitionOf(row, "t2"),
                anima != null ? TransitionOf(anima, "crown") : null);
            rows[row] = parts;
        }

        return parts;
    }

    /// <summary>A row's pictures and label, the "c1" of its "anima" (1 = held), its label jump "t2" and the crown jump of its "anima".</summary>
    private sealed record RowParts(GLoader? Pic, GLoader? Crown, GTextField? Label, Controller? Held, Transition? LabelJump, Transition? CrownJump);
}
