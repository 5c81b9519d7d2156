using System.Numerics;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.UI;

public enum ListLayout
{
    SingleColumn,
    SingleRow,

    /// <summary>Items left to right, wrapping into rows; scrolls vertically.</summary>
    FlowHorizontal,
}

/// <summary>
/// A scrolling list of items made from a default item component. Items are filled by
/// <see cref="ItemRenderer"/>. A virtual list keeps only the items in view (recycled as it
/// scrolls); a paged list snaps to whole pages of its own size.
/// </summary>
public class GList : GComponent
{
    private readonly Stack<GObject> pool = new();
    private readonly Dictionary<int, GObject> virtualItems = new();
    private int numItems;
    private Vector2 scroll;
    private Vector2 velocity;
    private bool dragging;
    private GTweener? scrollTween;

    public GList()
    {
        ClipChildren = true;
        Opaque = true;
    }

    public ListLayout Layout { get; set => Set(ref field, value); } = ListLayout.SingleColumn;

    public float LineGap { get; set => Set(ref field, value); }

    public float ColumnGap { get; set => Set(ref field, value); }

    /// <summary>The package component items are made from ("item" or "ui://Package/item").</summary>
    public string? DefaultItem { get; set; }

    /// <summary>Fills item <c>index</c> into the given object.</summary>
    public Action<int, GObject>? ItemRenderer { get; set; }

    /// <summary>Makes an item when no default item is set (code-built lists).</summary>
    public Func<GObject>? ItemProvider { get; set; }

    public bool IsVirtual { get; private set; }

    /// <summary>Snap to whole pages when a drag ends.</summary>
    public bool PageMode { get; set; }

    /// <summary>False makes the list ignore drags.</summary>
    public bool Scrollable { get; set; } = true;

    public bool Horizontal => Layout == ListLayout.SingleRow;

    /// <summary>Runs when an item is clicked; <see cref="TouchEvent.Item"/> is the item.</summary>
    public EventListener OnClickItem { get; } = new();

    /// <summary>Runs when scrolling stops (after a drag, inertia, a snap or an animated scroll).</summary>
    public event Action<GList>? ScrollEnded;

    public override Vector2 ChildrenOffset => -scroll;

    /// <summary>Scroll position along the list's axis (pixels).</summary>
    public Vector2 ScrollPosition => scroll;

    /// <summary>Size of all items laid out.</summary>
    public Vector2 ContentSize { get; private set; }

    public int CurrentPage
    {
        get
        {
            var page = Horizontal ? Width : Height;
            return page <= 0 ? 0 : (int)MathF.Round((Horizontal ? scroll.X : scroll.Y) / page);
        }
    }

    public int PageCount
    {
        get
        {
            var page = Horizontal ? Width : Height;
            var content = Horizontal ? ContentSize.X : ContentSize.Y;
            return page <= 0 ? 1 : Math.Max(1, (int)MathF.Ceiling(content / page - 0.001f));
        }
    }

    /// <summary>Keeps only the items in view; they are recycled as the list scrolls.</summary>
    public void SetVirtual()
    {
        IsVirtual = true;
        RemoveChildrenToPool();
    }

    public int NumItems
    {
        get => numItems;
        set
        {
            numItems = Math.Max(0, value);
            if (IsVirtual)
            {
                foreach (var (_, item) in virtualItems)
                {
                    ReturnToPool(item);
                }

                virtualItems.Clear();
                Relayout();
                return;
            }

            while (NumChildren > numItems)
            {
                ReturnToPool(GetChildAt(NumChildren - 1)!);
            }

            while (NumChildren < numItems)
            {
                var item = TakeFromPool();
                if (item == null)
                {
                    numItems = NumChildren;
                    break;
                }

                AddChild(item);
            }

            for (var i = 0; i < NumChildren; i++)
            {
                Render(i, GetChildAt(i)!);
            }

            Relayout();
        }
    }

    /// <summary>Adds one item from the pool (non-virtual lists).</summary>
    public GObject? AddItemFromPool()
    {
        var item = TakeFromPool();
        if (item != null)
        {
            AddChild(item);
            numItems = NumChildren;
            Relayout();
        }

        return item;
    }

    public void RemoveChildrenToPool()
    {
        foreach (var c in Children.ToArray())
        {
            ReturnToPool(c);
        }

        virtualItems.Clear();
        numItems = 0;
    }

    /// <summary>Item index of a child (a virtual list's children stand for varying indices).</summary>
    public int ChildIndexToItemIndex(int childIndex)
    {
        if (!IsVirtual)
        {
            return childIndex;
        }

        var child = GetChildAt(childIndex);
        return child == null ? -1 : virtualItems.FirstOrDefault(kv => kv.Value == child, new(-1, null!)).Key;
    }

    /// <summary>The object currently showing an item, or null when it is out of view.</summary>
    public GObject? GetItem(int index) => IsVirtual ? virtualItems.GetValueOrDefault(index) : GetChildAt(index);

    /// <summary>Scrolls so that item <paramref name="index"/> comes into view (to the top/left with <paramref name="setFirst"/>).</summary>
    public void ScrollToView(int index, bool animated = false, bool setFirst = false)
    {
        if (index < 0 || index >= numItems)
        {
            return;
        }

        var (pos, size) = ItemRect(index);
        var target = scroll;
        if (Horizontal)
        {
            if (setFirst || pos.X < scroll.X)
            {
                target.X = pos.X;
            }
            else if (pos.X + size.X > scroll.X + Width)
            {
                target.X = pos.X + size.X - Width;
            }
        }
        else
        {
            if (setFirst || pos.Y < scroll.Y)
            {
                target.Y = pos.Y;
            }
            else if (pos.Y + size.Y > scroll.Y + Height)
            {
                target.Y = pos.Y + size.Y - Height;
            }
        }

        ScrollTo(target, animated);
    }

    /// <summary>Scrolls to a page (paged lists).</summary>
    public void ScrollToPage(int page, bool animated = false)
    {
        var size = Horizontal ? Width : Height;
        var pos = Horizontal ? new Vector2(page * size, 0) : new Vector2(0, page * size);
        ScrollTo(pos, animated);
    }

    public void ScrollTo(Vector2 target, bool animated = false)
    {
        scrollTween?.Kill();
        scrollTween = null;
        velocity = Vector2.Zero;
        target = Clamp(target);
        if (!animated)
        {
            SetScroll(target);
            ScrollEnded?.Invoke(this);
            return;
        }

        scrollTween = GTween.To(scroll, target, 0.3f).SetEase(EaseType.CubicOut)
            .OnUpdate(t => SetScroll(t.Value.Vec2))
            .OnComplete(() =>
            {
                scrollTween = null;
                ScrollEnded?.Invoke(this);
            });
    }

    /// <summary>Puts every item in its place (and, for a virtual list, creates the ones in view).</summary>
    public void Relayout()
    {
        ContentSize = ComputeContentSize();
        scroll = Clamp(scroll);
        if (IsVirtual)
        {
            RefreshVirtual();
            return;
        }

        for (var i = 0; i < NumChildren; i++)
        {
            var (pos, _) = ItemRect(i);
            GetChildAt(i)!.SetPosition(pos.X, pos.Y);
        }
    }

    /// <summary>Re-renders every item in view (after the data behind the list changed).</summary>
    public void RefreshVirtualList()
    {
        foreach (var (index, item) in virtualItems)
        {
            Render(index, item);
        }
    }

    protected override void OnSizeChanged() => Relayout();

    internal void DragBegin()
    {
        if (!Scrollable)
        {
            return;
        }

        scrollTween?.Kill();
        scrollTween = null;
        dragging = true;
        velocity = Vector2.Zero;
    }

    internal void DragMove(Vector2 delta, double dt)
    {
        if (!dragging)
        {
            return;
        }

        var along = Horizontal ? new Vector2(-delta.X, 0) : new Vector2(0, -delta.Y);
        SetScroll(Clamp(scroll + along));
        if (dt > 0)
        {
            velocity = Vector2.Lerp(velocity, along / (float)dt, 0.5f);
        }
    }

    internal void DragEnd()
    {
        if (!dragging)
        {
            return;
        }

        dragging = false;
        if (PageMode)
        {
            var pageSize = Horizontal ? Width : Height;
            var pos = Horizontal ? scroll.X : scroll.Y;
            var v = Horizontal ? velocity.X : velocity.Y;
            var page = (int)MathF.Floor(pos / pageSize);
            var frac = pos / pageSize - page;
            if (v > 300 || (MathF.Abs(v) <= 300 && frac > 0.5f))
            {
                page++;
            }

            velocity = Vector2.Zero;
            ScrollToPage(Math.Clamp(page, 0, PageCount - 1), true);
        }
        else if (velocity.LengthSquared() < 100)
        {
            velocity = Vector2.Zero;
            ScrollEnded?.Invoke(this);
        }
    }

    protected internal override void Update(double dt)
    {
        base.Update(dt);
        if (dragging || velocity == Vector2.Zero || dt <= 0)
        {
            return;
        }

        // Inertia after a flick: slide on and slow down.
        var before = scroll;
        SetScroll(Clamp(scroll + velocity * (float)dt));
        velocity *= MathF.Pow(0.05f, (float)dt);
        if (velocity.LengthSquared() < 400 || scroll == before)
        {
            velocity = Vector2.Zero;
            ScrollEnded?.Invoke(this);
        }
    }

    private void SetScroll(Vector2 value)
    {
        if (scroll != value)
        {
            MarkDirty();
        }

        scroll = value;
        if (IsVirtual)
        {
            RefreshVirtual();
        }
    }

    private Vector2 Clamp(Vector2 v)
    {
        var maxX = MathF.Max(0, ContentSize.X - Width);
        var maxY = MathF.Max(0, ContentSize.Y - Height);
        return Horizontal ? new Vector2(Math.Clamp(v.X, 0, maxX), 0) : new Vector2(0, Math.Clamp(v.Y, 0, maxY));
    }

    private Vector2 itemSize = new(-1, -1);

    private Vector2 ItemSize
    {
        get
        {
            if (itemSize.X < 0)
            {
                var sample = TakeFromPool();
                if (sample != null)
                {
                    itemSize = sample.Size;
                    pool.Push(sample);
                }
                else
                {
                    itemSize = Vector2.Zero;
                }
            }

            return itemSize;
        }
    }

    private int Columns
    {
        get
        {
            if (Layout != ListLayout.FlowHorizontal)
            {
                return 1;
            }

            var w = SizeOf(0).X;
            return w <= 0 ? 1 : Math.Max(1, (int)((Width + ColumnGap) / (w + ColumnGap)));
        }
    }

    private Vector2 SizeOf(int index) => !IsVirtual && index < NumChildren ? GetChildAt(index)!.Size : ItemSize;

    private (Vector2 Pos, Vector2 Size) ItemRect(int index)
    {
        var size = SizeOf(index);
        switch (Layout)
        {
            case ListLayout.SingleRow:
                {
                    float x = 0;
                    if (IsVirtual)
                    {
                        x = index * (size.X + ColumnGap);
                    }
                    else
                    {
                        for (var i = 0; i < index; i++)
                        {
                            x += SizeOf(i).X + ColumnGap;
                        }
                    }

                    return (new Vector2(x, 0), size);
                }

            case ListLayout.FlowHorizontal:
                {
                    var cols = Columns;
                    var row = index / cols;
                    var col = index % cols;
                    return (new Vector2(col * (size.X + ColumnGap), row * (size.Y + LineGap)), size);
                }

            default:
                {
                    float y = 0;
                    if (IsVirtual)
                    {
                        y = index * (size.Y + LineGap);
                    }
                    else
                    {
                        for (var i = 0; i < index; i++)
                        {
                            y += SizeOf(i).Y + LineGap;
                        }
                    }

                    return (new Vector2(0, y), size);
                }
        }
    }

    private Vector2 ComputeContentSize()
    {
        if (numItems == 0)
        {
            return Vector2.Zero;
        }

        var (pos, size) = ItemRect(numItems - 1);
        var end = pos + size;
        return Layout switch
        {
            ListLayout.SingleRow => new Vector2(end.X, Height),
            ListLayout.FlowHorizontal => new Vector2(Width, end.Y),
            _ => new Vector2(Width, end.Y),
        };
    }

    private void RefreshVirtual()
    {
        var size = ItemSize;
        var step = Horizontal ? size.X + ColumnGap : size.Y + LineGap;
        if (step <= 0)
        {
            return;
        }

        var cols = Columns;
        var start = Horizontal ? scroll.X : scroll.Y;
        var view = Horizontal ? Width : Height;
        var firstLine = Math.Max(0, (int)MathF.Floor(start / step));
        var lastLine = (int)MathF.Floor((start + view) / step);
        var first = firstLine * cols;
        var last = Math.Min(numItems - 1, (lastLine + 1) * cols - 1);

        foreach (var index in virtualItems.Keys.ToArray())
        {
            if (index < first || index > last)
            {
                ReturnToPool(virtualItems[index]);
                virtualItems.Remove(index);
            }
        }

        for (var i = first; i <= last; i++)
        {
            if (!virtualItems.TryGetValue(i, out var item))
            {
                item = TakeFromPool();
                if (item == null)
                {
                    return;
                }

                AddChild(item);
                virtualItems[i] = item;
                Render(i, item);
            }

            var (pos, _) = ItemRect(i);
            item.SetPosition(pos.X, pos.Y);
        }
    }

    private GObject? TakeFromPool()
    {
        if (pool.Count > 0)
        {
            var pooled = pool.Pop();
            pooled.Visible = true;
            return pooled;
        }

        GObject? item = ItemProvider != null ? ItemProvider() : DefaultItem != null ? UIPackage.CreateObjectFromUrl(DefaultItem) : null;
        if (item == null)
        {
            Log.Error($"list {Name}: no item could be made (default item {DefaultItem ?? "none"})");
            return null;
        }

        // A whole row answers a click, not only the parts of it that draw something.
        if (item is GComponent row)
        {
            row.Opaque = true;
        }

        item.OnClick.Add(e =>
        {
            var click = new TouchEvent(this, e.Position) { Item = item };
            OnClickItem.Call(click);
        });
        return item;
    }

    private void ReturnToPool(GObject item)
    {
        RemoveChild(item);
        pool.Push(item);
    }

    private void Render(int index, GObject item)
    {
        if (ItemRenderer == null)
        {
            return;
        }

        try
        {
            ItemRenderer(index, item);
        }
        catch (Exception e)
        {
            Log.Error($"list {Name}: item renderer failed for item {index}: {e}");
        }
    }
}
