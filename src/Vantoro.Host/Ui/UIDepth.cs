using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>Gives its object an explicit sorting order: its own canvas for UI, or every active renderer below it.</summary>
public class UIDepth : Behaviour
{
    public int order = 2;
    public bool isUI = true;

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    private void Apply()
    {
        if (isUI)
        {
            var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            canvas.sortingOrder = order;
            if (GetComponent<GraphicRaycaster>() is null) gameObject.AddComponent<GraphicRaycaster>();
            return;
        }
        foreach (var renderer in GetComponentsInChildren<Renderer>(false)) renderer.sortingOrder = order;
    }
}
