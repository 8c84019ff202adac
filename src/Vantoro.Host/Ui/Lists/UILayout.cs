using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.Ui;

/// <summary>
/// Turns the scroll view above it into a recycling list: for <see cref="DataCount"/> entries it makes only the
/// item objects that fit in the visible area plus one row (copies of <see cref="ItemRenderer"/>), and while the
/// list scrolls it moves the items that left the view to the other end and asks Lua (<see cref="onUpdate"/>) to
/// fill each for its new data index, counted from 1. Sits on the content rectangle of the scroll view.
/// Subclasses give the geometry: the scroll axis, the pitch of a row, how many items share a row (lanes), and
/// where a slot (row) and lane put an item.
/// </summary>
public abstract class UILayout : Behaviour
{
    /// <summary>Above this many entries a list is refused: the content's length would leave float precision.</summary>
    public const int MaxDataCount = 1_000_000;

    /// <summary>Above this many item objects a list is refused (a cell far too small for its view).</summary>
    public const int MaxItems = 2000;

    [NonSerialized] public LuaFunction? onCreate;
    [NonSerialized] public LuaFunction? onUpdate;
    public RectOffset padding = new();

    [NonSerialized] protected ScrollRect? mScroll;
    [NonSerialized] protected RectTransform? mScrollTrans;
    [NonSerialized] protected RectTransform? mContent;
    [SerializeField] protected int mDataCount;
    [SerializeField] protected GameObject? mItemRenderer;
    [NonSerialized] protected bool mIsStart;
    // A list placed by a template shows its template's entries when it starts.
    [NonSerialized] protected bool mInvalidateRender = true;
    [NonSerialized] protected bool mInvalidateData = true;
    [NonSerialized] protected readonly List<RectTransform> mChildren = [];
    [NonSerialized] private Action<Vector2>? mOnScroll;
    [NonSerialized] private readonly Vector3[] mCorners = new Vector3[4];

    /// <summary>Number of data entries; takes effect with <see cref="InvalidateData"/>, <see cref="Refresh"/> or <see cref="Rebuild"/>.</summary>
    public int DataCount
    {
        get => mDataCount;
        set
        {
            if (value is < 0 or > MaxDataCount)
                throw new ArgumentOutOfRangeException(nameof(value), $"{Describe()}: DataCount {value} is out of range (0 to {MaxDataCount}).");
            mDataCount = value;
        }
    }

    /// <summary>The item template; a new one re-creates the items.</summary>
    public GameObject? ItemRenderer
    {
        get => mItemRenderer;
        set
        {
            if (value == mItemRenderer) return;
            mItemRenderer = value;
            InvalidateRender();
        }
    }

    /// <summary>The item objects, in creation order.</summary>
    public IReadOnlyList<RectTransform> Items => mChildren;

    // ---- geometry of the subclass ----

    /// <summary>0 when the list scrolls along x, 1 along y.</summary>
    protected abstract int ScrollAxis { get; }

    /// <summary>+1 when later rows lie towards +x / +y, −1 towards −x / −y.</summary>
    protected abstract int Forward { get; }

    /// <summary>Distance between two rows along the scroll axis.</summary>
    protected abstract float Pitch { get; }

    /// <summary>Items per row.</summary>
    protected virtual int Lanes => 1;

    /// <summary>The anchors and pivot of the content and of every item.</summary>
    protected abstract Vector2 Anchor { get; }

    /// <summary>Where an item of row <paramref name="slot"/> and lane <paramref name="lane"/> sits in the content.</summary>
    protected abstract Vector2 PositionOf(int slot, int lane);

    /// <summary>The row and lane of an item position (the inverse of <see cref="PositionOf"/>).</summary>
    protected abstract (int slot, int lane) SlotOf(Vector2 position);

    /// <summary>Why the subclass's sizes cannot make a list (a text for the error line), or null.</summary>
    protected abstract string? SizeProblem();

    /// <summary>Sets the content's size for the data count; subclasses set the axes they own.</summary>
    public abstract void CalculateBounds();

    private int Rows => Lanes <= 0 ? 0 : (mDataCount + Lanes - 1) / Lanes;

    // ---- lifecycle ----

    protected override void Start()
    {
        mScroll = transform.parent?.GetComponentInParent<ScrollRect>();
        mContent = transform as RectTransform;
        if (mScroll is null || mContent is null)
        {
            Util.LogError($"{Describe()}: no scroll view above the list's content (or the content has no UI rectangle); the list shows nothing.");
            return;
        }
        mScrollTrans = (RectTransform)mScroll.transform;
        mScroll.horizontal = ScrollAxis == 0;
        mScroll.vertical = ScrollAxis == 1;
        mContent.anchorMin = mContent.anchorMax = mContent.pivot = Anchor;
        mOnScroll ??= _ => UpdateContent();
        mScroll.onValueChanged.AddListener(mOnScroll);
        if (mDataCount is < 0 or > MaxDataCount)
        {
            Util.LogError($"{Describe()}: DataCount {mDataCount} is out of range (0 to {MaxDataCount}); the list is empty.");
            mDataCount = 0;
        }
        mIsStart = true;
        ValidateRender();
        ValidateData();
    }

    protected override void OnDestroy()
    {
        if (mOnScroll is not null) mScroll?.onValueChanged.RemoveListener(mOnScroll);
        onCreate?.Dispose();
        onUpdate?.Dispose();
        onCreate = onUpdate = null;
    }

    // ---- operations ----

    public void InvalidateRender()
    {
        mInvalidateRender = true;
        if (mIsStart) ValidateRender();
    }

    public void InvalidateData()
    {
        mInvalidateData = true;
        if (mIsStart) ValidateData();
    }

    public void InvalidateBounds()
    {
        if (mIsStart && Checked()) CalculateBounds();
    }

    /// <summary>Shows the current data keeping the scroll position.</summary>
    public void Refresh()
    {
        if (!mIsStart) { mInvalidateData = true; return; }
        Cull();
        if (!Checked()) return;
        CalculateBounds();
        RefreshContent();
    }

    /// <summary>Shows the current data from the first entry.</summary>
    public void Rebuild()
    {
        if (!mIsStart) { mInvalidateData = true; return; }
        Cull();
        if (!Checked()) return;
        CalculateBounds();
        ResetContent();
    }

    /// <summary>No entries: every item hidden, kept for reuse.</summary>
    public void Clear()
    {
        mDataCount = 0;
        Cull();
    }

    private void ValidateRender()
    {
        if (!mInvalidateRender) return;
        mInvalidateRender = false;
        for (int i = 0; i < mChildren.Count; i++)
            if (mChildren[i] is { IsDestroyed: false } old) EngineObject.Destroy(old.gameObject);
        mChildren.Clear();
        if (mItemRenderer is not { IsDestroyed: false } template)
        {
            if (mItemRenderer is not null || mDataCount > 0) Util.LogError($"{Describe()}: no item template (ItemRenderer); the list shows nothing.");
            return;
        }
        if (template.transform is not RectTransform)
        {
            Util.LogError($"{Describe()}: the item template '{template.name}' has no UI rectangle; the list shows nothing.");
            return;
        }
        if (!Checked()) return;
        int count = CalculateChindrenCount();
        for (int k = 0; k < count; k++)
        {
            var item = Util.AddChild(transform, template);
            item.SetActive(k < mDataCount);
            mChildren.Add((RectTransform)item.transform);
            if (onCreate is { IsAlive: true } f) f.Call(item);
        }
    }

    private void ValidateData()
    {
        if (!mInvalidateData) return;
        mInvalidateData = false;
        Cull();
        if (!Checked()) return;
        CalculateBounds();
        ResetContent();
    }

    private void Cull()
    {
        for (int k = 0; k < mChildren.Count; k++)
        {
            var item = mChildren[k].gameObject;
            bool show = k < mDataCount;
            if (item.activeSelf != show) item.SetActive(show);
        }
    }

    /// <summary>False, with one error line naming the list, when the sizes cannot make a list; every item is hidden then.</summary>
    private bool Checked()
    {
        var problem = SizeProblem();
        if (problem is null && mScrollTrans is not null)
        {
            float rows = VisibleLength() / Pitch;
            if (!(rows * Math.Max(1, Lanes) <= MaxItems)) problem = $"a row pitch of {Pitch} needs {rows * Math.Max(1, Lanes):0} items for the view (at most {MaxItems})";
        }
        if (problem is null) return true;
        Util.LogError($"{Describe()}: {problem}; the list shows nothing.");
        for (int k = 0; k < mChildren.Count; k++) mChildren[k].gameObject.SetActive(false);
        return false;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    private float AlongAxis(Vector3 point) => ScrollAxis == 0 ? point.X : point.Y;

    private float VisibleLength() => mScrollTrans is null ? 0f : ScrollAxis == 0 ? mScrollTrans.rect.width : mScrollTrans.rect.height;

    private string Describe() => $"{GetType().Name} on '{(gameObject is { } go ? go.name : "?")}'";

    // ---- the virtual operations ----

    /// <summary>The centre of the visible area in the content's coordinates.</summary>
    public virtual Vector3 CalculateCenter()
    {
        if (mScrollTrans is null || mContent is null) return Vector3.Zero;
        var rect = mScrollTrans.rect;
        var pivot = mScrollTrans.pivot;
        var a = mScrollTrans.TransformPoint(new Vector3(-rect.width * pivot.X, rect.height * (1 - pivot.Y), 0));
        var b = mScrollTrans.TransformPoint(new Vector3(rect.width * (1 - pivot.X), -rect.height * pivot.Y, 0));
        return (mContent.InverseTransformPoint(a) + mContent.InverseTransformPoint(b)) * 0.5f;
    }

    /// <summary>Items for the visible length: one row per pitch, rounded up, plus one.</summary>
    public virtual int CalculateChindrenCount() => Lanes * ((int)MathF.Ceiling(VisibleLength() / Pitch) + 1);

    /// <summary>The data index (from 0) of an item at that position.</summary>
    public virtual int CalculateIndex(Vector2 position)
    {
        var (slot, lane) = SlotOf(position);
        return slot * Lanes + lane;
    }

    /// <summary>Half the length the items span along the scroll axis.</summary>
    public virtual float CalculateExtents() => Pitch * 0.5f * (mChildren.Count / Math.Max(1, Lanes));

    /// <summary>Item k at row k ÷ lanes and lane k mod lanes, from the first entry; the content back at its start.</summary>
    public virtual void ResetContent()
    {
        var anchor = Anchor;
        int lanes = Lanes;
        for (int k = 0; k < mChildren.Count; k++)
        {
            var item = mChildren[k];
            item.anchorMin = item.anchorMax = item.pivot = anchor;
            item.anchoredPosition = PositionOf(k / lanes, k % lanes);
            UpdateItem(item, k);
        }
        if (mContent is not null) mContent.anchoredPosition = With(mContent.anchoredPosition, ScrollAxis, 0f);
        mScroll?.StopMovement();
    }

    /// <summary>Runs on every scroll change: items that left the view on one side move to the other.</summary>
    public virtual void UpdateContent()
    {
        if (!mIsStart || mChildren.Count == 0 || !(Pitch > 0) || Lanes <= 0) return;
        float extents = CalculateExtents();
        float centre = AlongAxis(CalculateCenter());
        for (int k = 0; k < mChildren.Count; k++)
        {
            var item = mChildren[k];
            if (Recycle(item, extents, centre)) UpdateItem(item, CalculateIndex(item.anchoredPosition));
        }
    }

    /// <summary>Shows the current data where the items are, moving back those left past the data's end.</summary>
    public virtual void RefreshContent()
    {
        float extents = CalculateExtents();
        float centre = AlongAxis(CalculateCenter());
        int rowsOfItems = mChildren.Count / Math.Max(1, Lanes);
        for (int k = 0; k < mChildren.Count; k++)
        {
            var item = mChildren[k];
            Recycle(item, extents, centre);
            var (slot, lane) = SlotOf(item.anchoredPosition);
            while (item.gameObject.activeSelf && slot * Lanes + lane >= mDataCount && slot - rowsOfItems >= 0) slot -= rowsOfItems;
            item.anchoredPosition = PositionOf(slot, lane);
            UpdateItem(item, slot * Lanes + lane);
        }
    }

    /// <summary>Asks Lua to fill the item for data index <paramref name="index"/> (given to Lua from 1).</summary>
    public virtual void UpdateItem(RectTransform item, int index)
    {
        if (mDataCount != 0 && index < mDataCount && onUpdate is { IsAlive: true } f) f.Call(item.gameObject, index + 1);
    }

    /// <summary>
    /// Moves an item that is more than half the items' span behind the view's centre forward by the span, or one
    /// that far ahead back, as long as the row it lands on holds data; true when it moved. Repeats, so a jump of
    /// the content by more than a span (a scroll bar dragged, a position set) still fills the view.
    /// </summary>
    private bool Recycle(RectTransform item, float extents, float centre)
    {
        int rowsOfItems = mChildren.Count / Math.Max(1, Lanes);
        if (rowsOfItems == 0) return false;
        var (slot, lane) = SlotOf(item.anchoredPosition);
        float pitch = Pitch;
        int start = slot;
        while (true)
        {
            // Distance of the item's middle from the view's centre, counted in the direction later rows lie.
            float along = Forward * (Get(PositionOf(slot, lane), ScrollAxis) - centre) + pitch / 2;
            if (along < -extents && slot + rowsOfItems < Rows && (slot + rowsOfItems) * Lanes + lane < mDataCount) slot += rowsOfItems;
            else if (along > extents && slot - rowsOfItems >= 0) slot -= rowsOfItems;
            else break;
        }
        if (slot == start) return false;
        item.anchoredPosition = PositionOf(slot, lane);
        return true;
    }

    /// <summary>Sets the content's length along the axis to <paramref name="length"/> (its size delta, anchors coinciding).</summary>
    protected void SetContentLength(int axis, float length)
    {
        if (mContent is not null) mContent.sizeDelta = With(mContent.sizeDelta, axis, MathF.Max(0f, length));
    }
}
