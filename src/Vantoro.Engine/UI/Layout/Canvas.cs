using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// A screen-space surface that draws the graphics below it. A root canvas (no enabled canvas above it) fills the
/// screen, scaled by its <see cref="CanvasScaler"/>; root canvases draw by ascending <see cref="sortingOrder"/>.
/// A nested canvas with <see cref="overrideSorting"/> draws among the root canvases by its own order; without it
/// it is part of its parent canvas. Graphics of a canvas receive pointer rays only if it has a <see cref="GraphicRaycaster"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;
    [NonSerialized] internal int registration;

    [SerializeField]
    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; UiChanges.Mark(); } }

    /// <summary>For a nested canvas: draw by its own sorting order instead of inside the parent canvas.</summary>
    [SerializeField]
    public bool overrideSorting { get => _overrideSorting; set { _overrideSorting = value; UiChanges.Mark(); } }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>The outermost enabled canvas of this one's chain (itself for a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Screen pixels per canvas unit of the root canvas.</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            return root.TryGetComponent<CanvasScaler>(out var scaler) && scaler.enabled ? scaler.ComputeScaleFactor(Screen.width, Screen.height) : 1f;
        }
    }

    /// <summary>True for root canvases and nested ones that override sorting: they start their own drawing group.</summary>
    internal bool StartsGroup => overrideSorting || isRootCanvas;

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.TryGetComponent<Canvas>(out var c) && c.isActiveAndEnabled) return c;
        return null;
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        UISystem.Require().Register(this);
        FitToScreen();
    }

    protected override void OnDisable() => UISystem.Current?.Unregister(this);

    /// <summary>For a root canvas: size and place its rectangle to cover the screen at the scaler's factor.</summary>
    internal void FitToScreen()
    {
        if (!isRootCanvas) return;
        int w = Screen.width, h = Screen.height;
        float s = TryGetComponent<CanvasScaler>(out var scaler) && scaler.enabled ? scaler.ComputeScaleFactor(w, h) : 1f;
        var rt = rectTransform;
        var size = new Vector2(w / s, h / s);
        var center = new Vector3(w / 2f, h / 2f, 0f);
        if (rt.sizeDelta == size && rt.position == center && rt.lossyScale == new Vector3(s, s, s) && rt.rotation == Quaternion.Identity) return;
        rt.DriveAsRoot(size, center, new Vector3(s, s, s));
    }
}
