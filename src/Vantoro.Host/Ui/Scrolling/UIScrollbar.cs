using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>Calls back when a drag on the scrollbar ends at its far end (value 1).</summary>
public class UIScrollbar : Behaviour, IEndDragHandler
{
    public Scrollbar? bar;
    [NonSerialized] private Action? action;

    public void setCall(Action? func) => action = func;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (bar is { IsDestroyed: false } b && b.value >= 1f) action?.Invoke();
    }
}
