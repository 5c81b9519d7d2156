namespace Vellmora.Engine.UI;

public enum ButtonMode
{
    /// <summary>A plain push button.</summary>
    Common,

    /// <summary>A toggle: each click flips <see cref="GButton.Selected"/>.</summary>
    Check,

    /// <summary>One of a group: a click selects it, clicking again keeps it selected.</summary>
    Radio,
}

/// <summary>
/// A component that acts as a button: its "title" child shows <see cref="Title"/>, its "icon"
/// child (a loader) shows <see cref="Icon"/>, its controller "button" (pages "up", "down",
/// "selected") follows the state, and it shrinks slightly while pressed. A button linked to a page of
/// a controller (<see cref="SetRelatedPage"/>) selects that page when clicked and is selected exactly
/// while the controller is on it: a row of such radio buttons makes tabs.
/// </summary>
public class GButton : GComponent
{
    private string? title;
    private string? icon;
    private bool selected;
    private bool down;
    private Controller? relatedController;
    private int relatedPageIndex;

    public GButton()
    {
        Opaque = true;
        OnClick.Add(HandleClick);
    }

    public ButtonMode Mode { get; set; } = ButtonMode.Common;

    /// <summary>Scale while held down; 1 for none.</summary>
    public float DownScale { get; set; } = 0.94f;

    /// <summary>Runs when a toggle's selection changes by a click.</summary>
    public event Action<GButton>? Changed;

    /// <summary>
    /// The controller whose page <see cref="RelatedPageIndex"/> this button stands for, or null. A click
    /// selects that page once the button's click callbacks have run; <see cref="Selected"/> follows the
    /// controller however its page changes. Any mode may be linked; a linked button is not unselected by
    /// clicking it again.
    /// </summary>
    public Controller? RelatedController
    {
        get => relatedController;
        set => SetRelatedPage(value, relatedPageIndex);
    }

    /// <summary>The page of <see cref="RelatedController"/> this button selects.</summary>
    public int RelatedPageIndex
    {
        get => relatedPageIndex;
        set => SetRelatedPage(relatedController, value);
    }

    /// <summary>Links the button to page <paramref name="page"/> of <paramref name="controller"/> (null unlinks it).</summary>
    public void SetRelatedPage(Controller? controller, int page)
    {
        if (relatedController != controller)
        {
            if (relatedController != null)
            {
                relatedController.Changed -= FollowRelated;
            }

            relatedController = controller;
            if (controller != null)
            {
                controller.Changed += FollowRelated;
            }

            OnClick.After = controller == null ? null : SelectRelatedPage;
        }

        relatedPageIndex = page;
        if (controller != null)
        {
            FollowRelated(controller);
        }
    }

    public string? Title
    {
        get => title;
        set
        {
            title = value;
            if (GetChild("title") is GTextField t)
            {
                t.Text = value ?? string.Empty;
            }
        }
    }

    public string? Icon
    {
        get => icon;
        set
        {
            icon = value;
            switch (GetChild("icon"))
            {
                case GLoader l:
                    l.Url = value;
                    break;
                case GImage i:
                    i.Texture = value;
                    break;
            }
        }
    }

    public bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            UpdateState();
        }
    }

    public bool IsDown => down;

    internal void SetDown(bool value)
    {
        if (down == value)
        {
            return;
        }

        down = value;
        if (DownScale != 1)
        {
            var k = value ? DownScale : 1;
            if (PivotX == 0 && PivotY == 0 && !PivotAsAnchor)
            {
                SetPivot(0.5f, 0.5f);
            }

            SetScale(k, k);
        }

        UpdateState();
    }

    /// <summary>Simulates a click (tests, keyboard shortcuts).</summary>
    public void FireClick() => OnClick.Call(new TouchEvent(this, LocalToGlobal(Size / 2)));

    public override void Dispose()
    {
        if (relatedController != null)
        {
            relatedController.Changed -= FollowRelated;
            relatedController = null;
        }

        base.Dispose();
    }

    private void HandleClick()
    {
        if (relatedController != null)
        {
            // The controller decides; see SelectRelatedPage.
            return;
        }

        if (Mode == ButtonMode.Check)
        {
            Selected = !selected;
            Changed?.Invoke(this);
        }
        else if (Mode == ButtonMode.Radio && !selected)
        {
            Selected = true;
            Changed?.Invoke(this);
        }
    }

    private void SelectRelatedPage(TouchEvent e)
    {
        if (relatedController is not { } c || IsDisposed)
        {
            return;
        }

        var was = selected;
        c.SelectedIndex = relatedPageIndex;
        if (selected != was)
        {
            Changed?.Invoke(this);
        }
    }

    private void FollowRelated(Controller c)
    {
        var on = c.SelectedIndex == relatedPageIndex;
        if (on != selected)
        {
            Selected = on;
        }
    }

    private void UpdateState()
    {
        MarkDirty();
        var c = GetController("button");
        if (c == null)
        {
            return;
        }

        var page = down ? "down" : selected ? "selected" : "up";
        var index = c.PageNames.IndexOf(page);
        if (index < 0 && page == "selected")
        {
            index = c.PageNames.IndexOf("down");
        }

        if (index >= 0)
        {
            c.SelectedIndex = index;
        }
    }
}
