using Vantoro.Engine;

namespace Vantoro.Host.Ui.Animation;

/// <summary>Native-size snapping for images whose sprite flips every few frames.</summary>
internal static class ImageSnap
{
    /// <summary>Sizes the image to its sprite, touching the rectangle only when the size differs (frames of one sheet mostly share a size).</summary>
    public static void SnapToSprite(this Image image)
    {
        if (image.sprite is not { IsDestroyed: false } sprite) return;
        if (image.rectTransform.rect.size == sprite.nativeSize * image.pixelsPerUnit) return;
        image.SetNativeSize();
    }
}
