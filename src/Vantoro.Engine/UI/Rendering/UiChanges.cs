namespace Vantoro.Engine;

/// <summary>
/// Counts changes that can alter what the UI draws other than a graphic's own mesh: transforms and the tree,
/// activation, components, batching state, canvases, groups and masks. While it stands still (and no graphic
/// asked for a new mesh) the UI's draw list of the last frame is still right and is drawn again as it is.
/// </summary>
internal static class UiChanges
{
    internal static int Count;

    internal static void Mark() => Count++;
}
