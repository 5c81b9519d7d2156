using System.Numerics;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.UI;

public enum ListLayout
{
    /// <summary>
    /// Items top to bottom; scrolls vertically.
    /// </summary>
    SingleColumn,
    /// <summary>
    /// Items left to right in one row; the one layout that scrolls and pages along X.
    /// </summary>
    SingleRow,

    /// <summary>Items left to right, wrapping into rows; scrolls vertically.</summary>
    FlowHorizontal,
}

/// <summary>
/// A scrolling list of items made from a default item component. Items are filled by
/// <see cref="ItemRenderer"/>. A virtual list keeps only the items in view (recycled as it
/// scrolls); in a column or a row its items may differ in length (the renderer sets it, the list
/// measures each item it shows). A paged list snaps to whole pages of its own size, and may keep a
/// controller on the page it shows (<see cref="PageController"/>).
/// </summary>
public class GList : GComponent
{
    /// <summary>
    /// Items taken out of the list but not disposed; they keep whatever the last render put into
    /// them.
    /// </summary>
    private readonly Stack<GObject> pool = new();
    /// <summary>
    /// Item index to the object showing it, for virtual lists. Children are added as they come into
    /// view, so child order does not follow item order and this map is needed to tell them apart.
    /// </summary>
    private readonly Dictionary<int, GObject> virtualItems = new();
    /// <summary>
    /// The logical count; in a virtual list it can be far larger than NumChildren.
    /// </summary>
    private int numItems;
    private Vector2 scroll;
    /// <summary>
    /// Scroll speed in pixels per unit of dt, in the direction of scroll, so opposite to the
    /// finger.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    private GTweener? scrollTween;

    // Virtual columns and rows: the measured length of each item along the axis (NaN until shown), the
    // count of each length measured (unmeasured items are guessed at the commonest), and the start of
    // each item, worked out again only after a length changed.
    private float[] lengths = [];
    private readonly Dictionary<float, int> lengthCounts = new();
    private float[] starts = [0];
    private bool startsDirty = true;
    private float guessLength = float.NaN;

    // Set while the list places its own items, so their size changes do not ask for another layout.
    private bool layingOut;
    private bool layoutDirty;

    private Controller? pageController;
    private bool writingController;
    private bool scrollFromController;
    private bool controllerPagePending;

    public GList()
    {
        ClipChildren = true;
        // HitTest fails on a component that is not opaque, so this makes the gaps between items
        // count as part of the list.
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

    /// <summary>
    /// Scrolling shifts all children through this offset, so their own positions stay in content
    /// coordinates.
    /// </summary>
    public override Vector2 ChildrenOffset => -scroll;

    /// <summary>Scroll position along the list's axis (pixels).</summary>
    public Vector2 ScrollPosition => scroll;

    /// <summary>Size of all items laid out.</summary>
    public Vector2 ContentSize { get; private set; }

    /// <summary>
    /// The nearest page, not the first one visible: with pages of 200, a scroll of 250 gives 1 and
    /// 350 gives 2.
    /// </summary>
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
            // The small tolerance keeps rounding noise from adding a page: content 600.03 over
            // pages of 200 is 3.00015, which would otherwise round up to 4.
            return page <= 0 ? 1 : Math.Max(1, (int)MathF.Ceiling(content / page - 0.001f));
        }
    }

    /// <summary>
    /// A controller kept on the page the list shows: when the list settles on page n (after a drag, a
    /// snap or a scroll by code) the controller's page becomes n, and when the controller's page changes
    /// (by code or a linked button) the list scrolls there, animated while it is on the stage. A page the
    /// list cannot reach yet (its items are not filled in) is scrolled to once they are.
    /// </summary>
    public Controller? PageController
    {
        get => pageController;
        set
        {
            if (pageController == value)
            {
                return;
            }

            if (pageController != null)
            {
                pageController.Changed -= OnPageControllerChanged;
            }

            pageController = value;
            controllerPagePending = false;
            if (value != null)
            {
                value.Changed += OnPageControllerChanged;
                FollowPageController(animated: false);
            }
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
                ResizeLengths(numItems);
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
                    // No item could be made, so the count drops to what exists; layout relies on
                    // it matching the children here.
                    numItems = NumChildren;
                    break;
                }

                AddChild(item);
            }

            for (var i = 0; i < NumChildren; i++)
            {
                Render(i, GetChildAt(i)!);
            }

            // Runs after rendering because a renderer may resize its item, and positions add up
            // the actual sizes.
            Relayout();
        }
    }

    /// <summary>Adds one item from the pool (non-virtual lists).</summary>
    public GObject? AddItemFromPool()
    {
        // ItemRenderer is not called here, so the caller fills the returned object, which may
        // still show earlier content.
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
        ResizeLengths(0);
    }

    /// <summary>Item index of a child (a virtual list's children stand for varying indices).</summary>
    public int ChildIndexToItemIndex(int childIndex)
    {
        if (!IsVirtual)
        {
            return childIndex;
        }

        var child = GetChildAt(childIndex);
        // The explicit default gives -1 for a child that stands for no item; a plain default would
        // give key 0, a valid index.
        return child == null ? -1 : virtualItems.FirstOrDefault(kv => kv.Value == child, new(-1, null!)).Key;
    }

    /// <summary>The object currently showing an item, or null when it is out of view.</summary>
    public GObject? GetItem(int index) => IsVirtual ? virtualItems.GetValueOrDefault(index) : GetChildAt(index);

    /// <summary>
    /// Scrolls so that item <paramref name="index"/> comes into view: to the top (left) when it lies above
    /// the view, is at least as long as the view, or <paramref name="setFirst"/> is set; to the bottom
    /// (right) when it lies below; not at all when it is in view. The end of the content limits it.
    /// </summary>
    public void ScrollToView(int index, bool animated = false, bool setFirst = false)
    {
        LayoutIfDirty();
        if (index < 0 || index >= numItems)
        {
            return;
        }

        var from = scroll;
        var target = Clamp(ViewTarget(index, setFirst, from));
        if (VariableLengths)
        {
            // The items about the target may not have been measured yet: show them there (which measures
            // them) until the target stands still, so that an animated scroll ends where it should.
            for (var i = 0; i < 4 && target != scroll; i++)
            {
                SetScroll(target);
                target = Clamp(ViewTarget(index, setFirst, from));
            }

            if (animated)
            {
                SetScroll(from);
            }
        }

        ScrollCore(target, animated, byController: false);
    }

    /// <summary>Scrolls to a page (paged lists).</summary>
    public void ScrollToPage(int page, bool animated = false)
    {
        LayoutIfDirty();
        ScrollCore(PagePosition(page), animated, byController: false);
    }

    public void ScrollTo(Vector2 target, bool animated = false) => ScrollCore(target, animated, byController: false);

    private void ScrollCore(Vector2 target, bool animated, bool byController)
    {
        scrollTween?.Kill();
        scrollTween = null;
        velocity = Vector2.Zero;
        scrollFromController = byController;
        target = Clamp(target);
        if (!animated)
        {
            SetScroll(target);
            Settled();
            return;
        }

        scrollTween = GTween.To(scroll, target, 0.3f).SetEase(EaseType.CubicOut)
            .OnUpdate(t => SetScroll(t.Value.Vec2))
            .OnComplete(() =>
            {
                scrollTween = null;
                Settled();
            });
    }

    // Where the view starts to show item index, from the scroll position from.
    private Vector2 ViewTarget(int index, bool setFirst, Vector2 from)
    {
        var (pos, size) = ItemRect(index);
        var target = from;
        if (Horizontal)
        {
            if (setFirst || pos.X < from.X || size.X >= Width)
            {
                target.X = pos.X;
            }
            else if (pos.X + size.X > from.X + Width)
            {
                target.X = pos.X + size.X - Width;
            }
        }
        else
        {
            if (setFirst || pos.Y < from.Y || size.Y >= Height)
            {
                target.Y = pos.Y;
            }
            else if (pos.Y + size.Y > from.Y + Height)
            {
                target.Y = pos.Y + size.Y - Height;
            }
        }

        return target;
    }

    private Vector2 PagePosition(int page)
    {
        var size = Horizontal ? Width : Height;
        return Horizontal ? new Vector2(page * size, 0) : new Vector2(0, page * size);
    }

    // The scrolling stopped: the page controller learns the page (unless the controller asked for it),
    // then the listeners are told.
    private void Settled()
    {
        if (pageController is { } c && !scrollFromController && !dragging)
        {
            var page = CurrentPage;
            if (page < c.PageCount && page != c.SelectedIndex)
            {
                writingController = true;
                try
                {
                    c.SelectedIndex = page;
                }
                finally
                {
                    writingController = false;
                }
            }
        }

        scrollFromController = false;
        ScrollEnded?.Invoke(this);
    }

    private void OnPageControllerChanged(Controller c)
    {
        if (!writingController && !IsDisposed)
        {
            FollowPageController(OnStage);
        }
    }

    private void FollowPageController(bool animated)
    {
        LayoutIfDirty();
        var wanted = PagePosition(pageController!.SelectedIndex);
        var target = Clamp(wanted);
        controllerPagePending = target != wanted;
        if (target == scroll && scrollTween == null)
        {
            return;
        }

        ScrollCore(target, animated && !dragging, byController: true);
    }

    /// <summary>Puts every item in its place (and, for a virtual list, creates the ones in view).</summary>
    public void Relayout()
    {
        layoutDirty = false;

        // Children a package file or the code added directly are the items of a list that is not virtual.
        if (!IsVirtual && numItems != NumChildren)
        {
            numItems = NumChildren;
            ResizeLengths(numItems);
        }

        ContentSize = ComputeContentSize();
        scroll = Clamp(scroll);
        if (IsVirtual)
        {
            RefreshVirtual();
        }
        else
        {
            layingOut = true;
            try
            {
                PlaceChildren();
            }
            finally
            {
                layingOut = false;
            }
        }

        // A page the controller asked for before there was enough content to reach it.
        if (controllerPagePending && pageController != null && !dragging && scrollTween == null)
        {
            FollowPageController(animated: false);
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

    /// <summary>
    /// A new size changes the scroll range, the columns of a flow layout and the range of visible
    /// items.
    /// </summary>
    protected override void OnSizeChanged() => Relayout();

    // An item changed its size (code sized it after it was rendered): lay the list out again before the
    // next frame or scroll.
    internal override void ChildResized(GObject child)
    {
        if (!layingOut)
        {
            layoutDirty = true;
        }
    }

    public override void Dispose()
    {
        scrollTween?.Kill();
        scrollTween = null;
        PageController = null;
        base.Dispose();
    }

    private void LayoutIfDirty()
    {
        if (layoutDirty)
        {
            Relayout();
        }
    }

    internal void DragBegin()
    {
        if (!Scrollable)
        {
            return;
        }

        scrollTween?.Kill();
        scrollTween = null;
        scrollFromController = false;
        dragging = true;
        velocity = Vector2.Zero;
    }

    internal void DragMove(Vector2 delta, double dt)
    {
        if (!dragging)
        {
            return;
        }

        // Content follows the finger, so scroll moves against it; movement across the list's axis
        // is dropped.
        var along = Horizontal ? new Vector2(-delta.X, 0) : new Vector2(0, -delta.Y);
        SetScroll(Clamp(scroll + along));
        if (dt > 0)
        {
            // Averages each sample with the previous speed to smooth out jitter: from rest, two
            // moves at 1000 give 500, then 750.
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
            Settled();
        }
    }

    protected internal override void Update(double dt)
    {
        base.Update(dt);
        LayoutIfDirty();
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
            Settled();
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
        // Content smaller than the view gives a maximum of 0, which pins the list to its start.
        var maxX = MathF.Max(0, ContentSize.X - Width);
        var maxY = MathF.Max(0, ContentSize.Y - Height);
        return Horizontal ? new Vector2(Math.Clamp(v.X, 0, maxX), 0) : new Vector2(0, Math.Clamp(v.Y, 0, maxY));
    }

    /// <summary>
    /// A negative X means not measured yet.
    /// </summary>
    private Vector2 itemSize = new(-1, -1);

    private Vector2 ItemSize
    {
        get
        {
            if (itemSize.X < 0)
            {
                // Measures one item and puts it back in the pool. The result is kept from then on,
                // so the item source must be set before the first measurement.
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

    /// <summary>A virtual column or row, whose items are measured as they are shown.</summary>
    private bool VariableLengths => IsVirtual && Layout != ListLayout.FlowHorizontal;

    /// <summary>The gap between items along the axis.</summary>
    private float Gap => Horizontal ? ColumnGap : LineGap;

    private int Columns
    {
        get
        {
            if (Layout != ListLayout.FlowHorizontal)
            {
                return 1;
            }

            var w = SizeOf(0).X;
            // The last column needs no gap after it, hence the gap added to the width: width 320,
            // items of 100 and gap 10 give 330 / 110 = 3.
            return w <= 0 ? 1 : Math.Max(1, (int)((Width + ColumnGap) / (w + ColumnGap)));
        }
    }

    private float Along(Vector2 v) => Horizontal ? v.X : v.Y;

    /// <summary>
    /// Real sizes count in a normal list; a virtual list treats all items as equal to the sample,
    /// so any index can be placed without its object.
    /// </summary>
    private Vector2 SizeOf(int index) => !IsVirtual && index < NumChildren ? GetChildAt(index)!.Size : ItemSize;

    /// <summary>Length of an unmeasured item: the commonest length measured so far, or the default item's.</summary>
    private float GuessLength => float.IsNaN(guessLength) ? Along(ItemSize) : guessLength;

    private float LengthOf(int index) => float.IsNaN(lengths[index]) ? GuessLength : lengths[index];

    private (Vector2 Pos, Vector2 Size) ItemRect(int index)
    {
        if (VariableLengths)
        {
            EnsureStarts();
            var cross = ItemSize;
            var length = LengthOf(index);
            return Horizontal
                ? (new Vector2(starts[index], 0), new Vector2(length, cross.Y))
                : (new Vector2(0, starts[index]), new Vector2(cross.X, length));
        }

        var size = SizeOf(index);
        if (Layout == ListLayout.FlowHorizontal)
        {
            var cols = Columns;
            var row = index / cols;
            var col = index % cols;
            return (new Vector2(col * (size.X + ColumnGap), row * (size.Y + LineGap)), size);
        }

        float pos = 0;
        for (var i = 0; i < index; i++)
        {
            pos += Along(SizeOf(i)) + Gap;
        }

        return (Horizontal ? new Vector2(pos, 0) : new Vector2(0, pos), size);
    }

    private Vector2 ComputeContentSize()
    {
        if (numItems == 0)
        {
            return Vector2.Zero;
        }

        float end;
        if (VariableLengths)
        {
            EnsureStarts();
            end = starts[numItems] - Gap;
        }
        else if (Layout == ListLayout.FlowHorizontal)
        {
            var (pos, size) = ItemRect(numItems - 1);
            end = pos.Y + size.Y;
        }
        else
        {
            end = (numItems - 1) * Gap;
            for (var i = 0; i < numItems; i++)
            {
                end += Along(SizeOf(i));
            }
        }

        return Horizontal ? new Vector2(end, Height) : new Vector2(Width, end);
    }

    // A list that is not virtual: every item in its place, in one pass.
    private void PlaceChildren()
    {
        if (Layout == ListLayout.FlowHorizontal)
        {
            for (var i = 0; i < NumChildren; i++)
            {
                var (pos, _) = ItemRect(i);
                GetChildAt(i)!.SetPosition(pos.X, pos.Y);
            }

            return;
        }

        float along = 0;
        for (var i = 0; i < NumChildren; i++)
        {
            var child = GetChildAt(i)!;
            child.SetPosition(Horizontal ? along : 0, Horizontal ? 0 : along);
            along += Along(child.Size) + Gap;
        }
    }

    private void EnsureStarts()
    {
        if (!startsDirty && starts.Length == numItems + 1)
        {
            return;
        }

        if (starts.Length != numItems + 1)
        {
            starts = new float[numItems + 1];
        }

        var gap = Gap;
        float pos = 0;
        for (var i = 0; i < numItems; i++)
        {
            starts[i] = pos;
            pos += LengthOf(i) + gap;
        }

        starts[numItems] = pos;
        startsDirty = false;
    }

    // Keeps the lengths measured for the items that stay; the others are forgotten.
    private void ResizeLengths(int count)
    {
        if (lengths.Length == count)
        {
            return;
        }

        var old = lengths;
        lengths = new float[count];
        var keep = Math.Min(old.Length, count);
        Array.Copy(old, lengths, keep);
        Array.Fill(lengths, float.NaN, keep, count - keep);
        for (var i = keep; i < old.Length; i++)
        {
            Uncount(old[i]);
        }

        startsDirty = true;
    }

    private void Measure(int index, float length)
    {
        var assumed = LengthOf(index);
        var guess = guessLength;
        Uncount(lengths[index]);
        lengths[index] = length;
        var n = lengthCounts[length] = lengthCounts.GetValueOrDefault(length) + 1;
        if (float.IsNaN(guessLength) || (length != guessLength && n > lengthCounts[guessLength]))
        {
            guessLength = length;
        }

        // Only a length other than the one the layout assumed moves the items after it.
        if (length != assumed || !guess.Equals(guessLength))
        {
            startsDirty = true;
        }
    }

    private void Uncount(float length)
    {
        if (float.IsNaN(length))
        {
            return;
        }

        var n = lengthCounts[length] - 1;
        if (n > 0)
        {
            lengthCounts[length] = n;
        }
        else
        {
            lengthCounts.Remove(length);
        }

        if (length == guessLength)
        {
            guessLength = float.NaN;
            var best = 0;
            foreach (var (l, count) in lengthCounts)
            {
                if (count > best)
                {
                    (guessLength, best) = (l, count);
                }
            }

            startsDirty = true;
        }
    }

    private void RefreshVirtual()
    {
        if (!VariableLengths)
        {
            RefreshVirtualGrid();
            return;
        }

        var wasLayingOut = layingOut;
        layingOut = true;
        try
        {
            // Measuring the items shown can move the ones after them and change the content's length:
            // place them again (a second pass shows the same items and measures nothing new).
            for (var pass = 0; pass < 3 && RefreshVirtualLine(); pass++)
            {
                ContentSize = ComputeContentSize();
                scroll = Clamp(scroll);
            }
        }
        finally
        {
            layingOut = wasLayingOut;
        }
    }

    // Shows the items in view of a virtual column or row; true when a measured length moved any item.
    private bool RefreshVirtualLine()
    {
        EnsureStarts();
        var start = Along(scroll);
        var end = start + (Horizontal ? Width : Height);
        var first = FirstStartingBy(start);
        foreach (var index in virtualItems.Keys.ToArray())
        {
            if (index < first || index >= numItems || starts[index] >= end)
            {
                ReturnToPool(virtualItems[index]);
                virtualItems.Remove(index);
            }
        }

        if (numItems == 0)
        {
            return false;
        }

        var gap = Gap;
        var defaultSize = ItemSize;
        var pos = starts[first];
        var i = first;
        while (i < numItems && (i == first || pos < end))
        {
            if (!virtualItems.TryGetValue(i, out var item))
            {
                item = TakeFromPool();
                if (item == null)
                {
                    break;
                }

                // Each item starts from the default size, so a length the renderer gave it for another
                // index does not stay with it.
                if (item.Size != defaultSize)
                {
                    item.SetSize(defaultSize.X, defaultSize.Y);
                }

                AddChild(item);
                virtualItems[i] = item;
                Render(i, item);
            }

            item.SetPosition(Horizontal ? pos : 0, Horizontal ? 0 : pos);
            var length = Along(item.Size);
            if (!lengths[i].Equals(length))
            {
                Measure(i, length);
            }

            pos += length + gap;
            i++;
        }

        foreach (var index in virtualItems.Keys.ToArray())
        {
            if (index >= i)
            {
                ReturnToPool(virtualItems[index]);
                virtualItems.Remove(index);
            }
        }

        return startsDirty;
    }

    // The last item that starts at or before a position along the axis.
    private int FirstStartingBy(float position)
    {
        int lo = 0, hi = numItems - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (starts[mid] <= position)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return Math.Max(0, lo);
    }

    // A virtual flow: items of one size in rows.
    private void RefreshVirtualGrid()
    {
        var size = ItemSize;
        var step = size.Y + LineGap;
        if (step <= 0)
        {
            return;
        }

        var cols = Columns;
        var start = scroll.Y;
        var view = Height;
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

        // Attached once, when the item is made, so reuse from the pool adds no second handler. It
        // passes on the object, not an index, because the index changes with recycling.
        item.OnClick.Add(e =>
        {
            var click = new TouchEvent(this, e.Position) { Item = item };
            OnClickItem.Call(click);
        });
        return item;
    }

    /// <summary>
    /// A virtual list's caller must also drop the item's entry in virtualItems, or the map would
    /// point at a pooled object.
    /// </summary>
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
            // A failing renderer is logged and affects its own item; the remaining items are still
            // rendered and laid out.
            Log.Error($"list {Name}: item renderer failed for item {index}: {e}");
        }
    }
}
