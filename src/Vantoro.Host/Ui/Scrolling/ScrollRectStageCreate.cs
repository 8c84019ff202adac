using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>Creates the scroll view's items from a template one by one while the user drags toward the content's end, up to <see cref="maxCount"/>.</summary>
public class ScrollRectStageCreate : Behaviour, IDragHandler
{
    /// <summary>How close to its end (in units beyond the last item's width) the content must come for the next item.</summary>
    public const float Lookahead = 300;

    public int maxCount;
    public GameObject? model;
    public ScrollRect? target;
    [NonSerialized] private Action<GameObject>? onCreate;

    public void SetListener(Action<GameObject>? _ls) => onCreate = _ls;

    public void OnDrag(PointerEventData eventData)
    {
        if (target is not { IsDestroyed: false } scroll || scroll.content is not { IsDestroyed: false } content) return;
        int n = content.childCount;
        if (n >= maxCount) return;
        if (model is not { IsDestroyed: false } template)
        {
            Util.LogError($"ScrollRectStageCreate on '{name}': no item template (model); nothing is created.");
            return;
        }
        float reach = n == 0 ? Lookahead - 1 : (content.GetChild(n - 1) is RectTransform last ? last.sizeDelta.X : 0f) + Lookahead;
        if (content.sizeDelta.X - MathF.Abs(content.anchoredPosition.X) >= reach) return;
        var item = EngineObject.Instantiate(template);
        item.transform.SetParent(content, false);
        item.transform.localScale = Vector3.One;
        item.transform.localRotation = Quaternion.Identity;
        item.SetActive(true);
        onCreate?.Invoke(item);
    }
}
