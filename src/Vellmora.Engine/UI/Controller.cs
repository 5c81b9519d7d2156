namespace Vellmora.Engine.UI;

/// <summary>
/// A set of named pages of a component; exactly one is selected. Children's gears follow the
/// selected page (visibility, position, size, look, colour, text, icon).
/// </summary>
public sealed class Controller
{
    private int selectedIndex;

    public Controller(string name, IEnumerable<string> pages, int selected = 0)
    {
        Name = name;
        PageNames = pages.ToList();
        if (PageNames.Count == 0)
        {
            PageNames.Add("0");
        }

        selectedIndex = Math.Clamp(selected, 0, PageNames.Count - 1);
    }

    public string Name { get; }

    /// <summary>Page names in order; a page is also addressed by its index.</summary>
    public List<string> PageNames { get; }

    public int PageCount => PageNames.Count;

    public GComponent? Owner { get; internal set; }

    /// <summary>Runs after the selected page changed (not when set to the page it already is).</summary>
    public event Action<Controller>? Changed;

    public int PreviousIndex { get; private set; } = -1;

    public int SelectedIndex
    {
        get => selectedIndex;
        set
        {
            if (value < 0 || value >= PageNames.Count)
            {
                Logging.Log.Warn($"controller {Name} of {Owner?.Name}: page {value} out of range 0..{PageNames.Count - 1}");
                return;
            }

            if (value == selectedIndex)
            {
                return;
            }

            PreviousIndex = selectedIndex;
            selectedIndex = value;
            Owner?.MarkDirty();
            Owner?.ApplyController(this);
            Changed?.Invoke(this);
        }
    }

    public string SelectedPage
    {
        get => PageNames[selectedIndex];
        set
        {
            var i = PageNames.IndexOf(value);
            if (i < 0)
            {
                Logging.Log.Warn($"controller {Name} of {Owner?.Name}: no page named {value}");
                return;
            }

            SelectedIndex = i;
        }
    }
}
