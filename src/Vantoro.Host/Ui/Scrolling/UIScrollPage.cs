using System.Numerics;
using Vantoro.Engine;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.Ui;

/// <summary>
/// Turns the horizontal scroll view on its object into pages one view wide: a swipe longer than
/// <see cref="nextPageThreshold"/> pixels goes to the next or previous page, a shorter one springs back.
/// </summary>
public class UIScrollPage : Behaviour, IBeginDragHandler, IEndDragHandler
{
    [NonSerialized] private ScrollRect? target;
    [NonSerialized] private Vector3 position;
    [NonSerialized] private float viewWidth;

    /// <summary>The page shown, counted from 1.</summary>
    public int currentPage = 1;
    public float nextPageThreshold = 100;

    /// <summary>Seconds of every page tween.</summary>
    public float springStrength = 0.3f;

    /// <summary>The gap between two pages.</summary>
    public float offset;

    /// <summary>True: page targets from the page number; false: from where the drag began.</summary>
    public bool isAbsolute;

    /// <summary>Called with the new page after every page change.</summary>
    [NonSerialized] public Action<int>? onFinish;

    protected override void Start()
    {
        target = GetComponent<ScrollRect>();
        viewWidth = transform is RectTransform rect ? rect.sizeDelta.X : 0f;
    }

    private RectTransform? Content => target is { IsDestroyed: false } t && t.content is { IsDestroyed: false } c ? c : null;

    public void MoveToPage(int page)
    {
        if (Content is not { } content) return;
        page = Math.Clamp(page, 1, Math.Max(1, GetMaxPage(content)));
        if (page == currentPage) return;
        position = new Vector3(-(viewWidth + offset) * (page - 1), content.anchoredPosition.Y, 0);
        Spring(content);
        currentPage = page;
        onFinish?.Invoke(page);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is not { } content) return;
        position = new Vector3(content.anchoredPosition, 0);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Content is not { } content) return;
        float dx = eventData.position.X - eventData.pressPosition.X;
        if (MathF.Abs(dx) <= nextPageThreshold) Spring(content);
        else if (dx > 0) PageUp(content);
        else PageDown(content);
    }

    private int GetMaxPage(RectTransform content) => viewWidth > 0 ? (int)MathF.Ceiling(content.sizeDelta.X / viewWidth) : 1;

    private void PageDown(RectTransform content)
    {
        if (currentPage >= GetMaxPage(content)) return;
        int p = currentPage;
        currentPage = p + 1;
        position.X = isAbsolute ? -(viewWidth + offset) * p : position.X - viewWidth - offset;
        Turned(content);
    }

    private void PageUp(RectTransform content)
    {
        if (currentPage < 2) return;
        int p = currentPage;
        currentPage = p - 1;
        position.X = isAbsolute ? -(viewWidth + offset) * (p - 2) : position.X + viewWidth + offset;
        Turned(content);
    }

    private void Turned(RectTransform content)
    {
        Spring(content);
        onFinish?.Invoke(currentPage);
    }

    /// <summary>Tweens the content to the page target (also the spring back after a short swipe).</summary>
    private void Spring(RectTransform content) => content.TweenAnchorPos(new Vector2(position.X, position.Y), springStrength);
}
