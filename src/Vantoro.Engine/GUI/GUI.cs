namespace Vantoro.Engine;

/// <summary>
/// Immediate-mode labels drawn over everything else in the frame they were made in. Rectangles are pixels from the
/// window's top-left corner with y down. Make them every frame (from Update or LateUpdate): a new frame starts empty.
/// </summary>
public static class GUI
{
    /// <summary>Draws <paramref name="text"/> at the top-left of <paramref name="position"/> this frame, clipped to it.</summary>
    public static void Label(Rect position, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        GUISystem.Require().Labels.Add(new GUILabel(position, text));
    }

    /// <summary>The labels of this frame so far, in the order they were made (what the renderer draws).</summary>
    public static IReadOnlyList<GUILabel> labels => GUISystem.Current?.Labels ?? (IReadOnlyList<GUILabel>)Array.Empty<GUILabel>();
}
