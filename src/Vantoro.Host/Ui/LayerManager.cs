using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host.Ui;

/// <summary>
/// The scene's UI root and its five full-screen layers, created in drawing order (later layers draw over earlier
/// ones), the root's size as the screen size, and the root canvas's width-or-height match.
/// </summary>
public class LayerManager : Manager
{
    public const string UI_ROOT = "UIRoot";

    /// <summary>Screens wider than this width-to-height ratio scale the canvas to match the height.</summary>
    public const float WideRatio = 0.57f;

    public static readonly string[] LayerNames = ["UIBackground", "UIModule", "UIWindow", "UIPopup", "UIEffect"];

    private GameObject? mUIRoot;
    private GameObject? mUIBackground;
    private GameObject? mUIModule;
    private GameObject? mUIWindow;
    private GameObject? mUIPopup;
    private GameObject? mUIEffect;
    private CanvasScaler? mScaler;
    private Vector2 mScreenSize;

    /// <summary>The size of the UI root's rectangle when Initialize ran, in canvas units.</summary>
    public Vector2 ScreenSize => mScreenSize;

    /// <summary>The UI root (the scene object "UIRoot").</summary>
    public Transform UIRoot => Layer(mUIRoot);
    /// <summary>Layer 1, drawn first.</summary>
    public Transform UIBackground => Layer(mUIBackground);
    /// <summary>Layer 2: the game's screens.</summary>
    public Transform UIModule => Layer(mUIModule);
    /// <summary>Layer 3: windows over the screens.</summary>
    public Transform UIWindow => Layer(mUIWindow);
    /// <summary>Layer 4: pop-ups.</summary>
    public Transform UIPopup => Layer(mUIPopup);
    /// <summary>Layer 5, drawn last (on top).</summary>
    public Transform UIEffect => Layer(mUIEffect);

    /// <summary>True once a UI root was found (and still exists).</summary>
    public bool HasRoot => EngineObject.IsAlive(mUIRoot);

    /// <summary>Finds the UI root, makes its five layers and fits the canvas to the screen.</summary>
    public override void Initialize()
    {
        var root = GameObject.Find(UI_ROOT);
        if (root is null)
        {
            Util.LogError("UIRoot is null!!");
            return;
        }
        mUIRoot = root;
        mScreenSize = root.transform is RectTransform rect ? rect.rect.size : Vector2.Zero;
        mScaler = root.GetComponent<CanvasScaler>();
        mUIBackground = CreateLayer(root.transform, LayerNames[0]);
        mUIModule = CreateLayer(root.transform, LayerNames[1]);
        mUIWindow = CreateLayer(root.transform, LayerNames[2]);
        mUIPopup = CreateLayer(root.transform, LayerNames[3]);
        mUIEffect = CreateLayer(root.transform, LayerNames[4]);
        AdjustScale();
    }

    /// <summary>Sets the root scaler's match: 0 matches the width, 1 the height, values between blend.</summary>
    public void SetScale(float value)
    {
        if (mScaler is { IsDestroyed: false } scaler) scaler.matchWidthOrHeight = value;
    }

    private GameObject CreateLayer(Transform parent, string name)
    {
        var layer = new GameObject(name);
        layer.transform.SetParent(parent, true);
        layer.transform.localPosition = Vector3.Zero;
        layer.transform.localScale = Vector3.One;
        var rect = layer.GetComponent<RectTransform>() ?? layer.AddComponent<RectTransform>();
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = mScreenSize;
        return layer;
    }

    private void AdjustScale()
    {
        if (mScreenSize.Y > 0f && mScreenSize.X / mScreenSize.Y > WideRatio) SetScale(1f);
    }

    private static Transform Layer(GameObject? layer) => layer is { IsDestroyed: false } alive
        ? alive.transform
        : throw new InvalidOperationException("The layer manager has no UI root: Initialize did not find \"UIRoot\".");
}
