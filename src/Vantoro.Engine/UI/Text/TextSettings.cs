namespace Vantoro.Engine;

/// <summary>Everything text layout depends on besides the string.</summary>
internal readonly record struct TextSettings(
    Font? font, int fontSize, Rect rect, TextAnchor alignment, HorizontalWrapMode horizontalOverflow,
    VerticalWrapMode verticalOverflow, float lineSpacing, bool richText, Color color);
