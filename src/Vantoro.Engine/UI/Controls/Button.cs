namespace Vantoro.Engine;

/// <summary>Calls <see cref="onClick"/> when clicked with the left button (or a touch) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [NonSerialized] private readonly UIEvent _onClick = new();

    public UIEvent onClick => _onClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
