using GameFramework;
using Vantoro.Engine;

namespace VT_Game;

/// <summary>Remembers, on request, the name of the sprite its image shows.</summary>
public class VTImageRecovery : GFMonoBehaviour
{
    public string custom = "";
    private string? spriteName;
    [NonSerialized] private Image? image;

    /// <summary>The sprite name stored by the last <see cref="Refresh"/>.</summary>
    public string? SpriteName => spriteName;

    public void Refresh()
    {
        image ??= GetComponent<Image>();
        if (image?.sprite is not { } sprite)
        {
            EngineLog.LogWarning($"VTImageRecovery '{name}' has no image with a sprite to remember.");
            return;
        }
        spriteName = sprite.name;
    }
}
