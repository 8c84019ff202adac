using System.Numerics;
using Vantoro.Engine;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.Ui;

/// <summary>After a drag, slides the scroll view's content so the child nearest the viewport's centre is centred, and reports its index.</summary>
public class ScrollRectAutoCenter : Behaviour, IEndDragHandler
{
    public const float MoveTime = 0.3f;

    public ScrollRect? target;
    public bool ishorizontal = true;
    [NonSerialized] private Action<int>? onPositionCount;

    public void SetListener(Action<int>? _ls) => onPositionCount = _ls;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (target is not { IsDestroyed: false } scroll || scroll.content is not { IsDestroyed: false } content) return;
        int index = CentreChild(scroll, content);
        MoveContent(index);
        onPositionCount?.Invoke(index);
    }

    /// <summary>Tweens the content's world position so that child <paramref name="_child"/> sits on the viewport's position.</summary>
    public void MoveContent(int _child)
    {
        if (target is not { IsDestroyed: false } scroll || scroll.content is not { IsDestroyed: false } content) return;
        if (_child < 0 || _child >= content.childCount) return;
        var goal = scroll.viewRect.position - content.GetChild(_child).position + content.position;
        content.TweenMove(goal, MoveTime);
    }

    /// <summary>The index of the child nearest the viewport's centre among the first (number of active children) children.</summary>
    private int CentreChild(ScrollRect scroll, RectTransform content)
    {
        var pulled = ishorizontal ? content.anchoredPosition.X > 0 : content.anchoredPosition.Y < 0;
        if (pulled) return 0;
        int active = 0;
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i).gameObject.activeSelf) active++;
        var centre = scroll.viewRect.position;
        int best = 0;
        float nearest = float.MaxValue;
        for (int i = 0; i < active; i++)
        {
            float distance = Vector3.Distance(centre, content.GetChild(i).position);
            if (distance < nearest)
            {
                nearest = distance;
                best = i;
            }
        }
        return best;
    }
}
