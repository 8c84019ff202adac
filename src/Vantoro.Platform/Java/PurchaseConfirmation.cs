using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Platform;

/// <summary>
/// The desktop payment sheet: a dialog above everything, in its own surviving canvas, that asks the player to
/// confirm or cancel one purchase. The answer is given once, then the dialog goes away.
/// </summary>
public sealed class PurchaseConfirmation : Behaviour
{
    public const string ObjectName = "PurchaseConfirmation";
    public const string ConfirmPath = "Panel/Confirm";
    public const string CancelPath = "Panel/Cancel";
    public const string ContentPath = "Panel/Content";
    public const int SortingOrder = 30000;

    [NonSerialized] private Action<bool>? mAnswer;

    /// <summary>Builds the dialog showing <paramref name="description"/>; <paramref name="answer"/> gets true for confirm, false for cancel.</summary>
    public static PurchaseConfirmation Show(string description, Action<bool> answer)
    {
        var root = new GameObject(ObjectName, typeof(RectTransform));
        EngineObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540, 960);
        root.AddComponent<GraphicRaycaster>();

        // The dim layer covers the screen and takes every click meant for the game behind.
        Box(root.transform, "Dim", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f));
        var panel = Box(root.transform, "Panel", Half, Half, Vector2.Zero, new Vector2(440, 300), new Color(0.96f, 0.94f, 0.9f, 1));
        Label(panel, "Title", new Vector2(0, 110), new Vector2(400, 50), "确认购买", 30);
        Label(panel, "Content", new Vector2(0, 20), new Vector2(400, 120), description, 24);
        ButtonBox(panel, "Confirm", new Vector2(-100, -100), "确认支付", new Color(0.95f, 0.6f, 0.15f, 1));
        ButtonBox(panel, "Cancel", new Vector2(100, -100), "取消", new Color(0.6f, 0.6f, 0.6f, 1));

        var dialog = root.AddComponent<PurchaseConfirmation>();
        dialog.mAnswer = answer;
        root.transform.Find(ConfirmPath)!.GetComponent<Button>()!.onClick.AddListener(() => dialog.Answer(true));
        root.transform.Find(CancelPath)!.GetComponent<Button>()!.onClick.AddListener(() => dialog.Answer(false));
        return dialog;
    }

    /// <summary>The text the dialog shows.</summary>
    public string Description => transform.Find(ContentPath)?.GetComponent<Text>()?.text ?? "";

    /// <summary>Answers once (later clicks before the dialog is gone do nothing) and removes the dialog.</summary>
    public void Answer(bool confirmed)
    {
        var answer = mAnswer;
        mAnswer = null;
        if (answer is null) return;
        Destroy(gameObject);
        answer(confirmed);
    }

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private static Transform Box(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, false);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        go.AddComponent<Image>().color = color;
        return rect;
    }

    private static void Label(Transform parent, string name, Vector2 position, Vector2 size, string text, int fontSize)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, false);
        rect.anchorMin = rect.anchorMax = Half;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(0.2f, 0.15f, 0.1f, 1);
        label.raycastTarget = false;
    }

    private static void ButtonBox(Transform parent, string name, Vector2 position, string text, Color color)
    {
        var box = Box(parent, name, Half, Half, position, new Vector2(160, 60), color);
        box.gameObject.AddComponent<Button>();
        Label(box, "Text", Vector2.Zero, new Vector2(160, 60), text, 24);
    }
}
