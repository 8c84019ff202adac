using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Dev;

/// <summary>The development screens' building blocks: a canvas above the game that survives restarts, panels and left-aligned text.</summary>
public static class Overlay
{
    public static readonly Vector2 ReferenceSize = new(540, 960);

    /// <summary>A hidden full-screen canvas under <paramref name="parent"/>, drawn above everything of the game at <paramref name="sortingOrder"/>.</summary>
    public static GameObject Canvas(Transform parent, string name, int sortingOrder)
    {
        var root = new GameObject(name, typeof(RectTransform));
        root.transform.SetParent(parent, false);
        var canvas = root.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceSize;
        root.AddComponent<GraphicRaycaster>();
        root.SetActive(false);
        return root;
    }

    /// <summary>A child rectangle stretched over its parent between the anchors, inset by <paramref name="inset"/>.</summary>
    private static RectTransform Stretched(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, float inset)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rect;
    }

    /// <summary>A panel stretched over its parent between the anchors, inset by <paramref name="inset"/>; a click on it goes no further when it <paramref name="blocksClicks"/>.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, float inset, Color color, bool blocksClicks)
    {
        var rect = Stretched(parent, name, anchorMin, anchorMax, inset);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = blocksClicks;
        return rect;
    }

    /// <summary>Text filling its parent between the anchors, inset by <paramref name="inset"/>, wrapped, from the top left.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, float inset, int fontSize, Color color)
    {
        var text = Stretched(parent, name, anchorMin, anchorMax, inset).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.UpperLeft;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Truncate;
        text.supportRichText = false;
        text.color = color;
        text.raycastTarget = false;
        return text;
    }
}
