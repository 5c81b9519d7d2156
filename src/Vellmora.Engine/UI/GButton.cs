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
/// "selected") follows the state, and it shrinks slightly while pressed.
/// </summary>
public class GButton : GComponent
{
    private string? title;
    private string? icon;
    private bool selected;
    private bool down;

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

    private void HandleClick()
    {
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
