/*
 * Registers two Lua classes in one call: Texture2D for creating, editing, loading and encoding
 * pixels, and Sprite for cutting a rectangle out of such a texture. A script makes or loads a
 * texture, applies its changes, then hands it to Sprite.Create.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// Lua classes "Texture2D" and "Sprite": pixels (origin bottom-left; changes show after <c>Apply</c>) and rectangles of
/// them drawn as images; <c>Texture2D.New(w, h)</c>, <c>Sprite.Create(texture[, rect, pivot[, pixelsPerUnit]])</c>.
/// </summary>
internal static class TextureBinding
{
    public static void Register(LuaState lua)
    {
        HostBindings.Class<Texture2D>(lua, "Texture2D", c =>
        {
            c.Constructor((int width, int height) => new Texture2D(width, height));
            c.StaticProperty("whiteTexture", () => Texture2D.whiteTexture);
            c.Property("width", t => t.width);
            c.Property("height", t => t.height);
            c.Method("GetPixel", (Texture2D t, int x, int y) => t.GetPixel(x, y));
            c.Method("SetPixel", (Texture2D t, int x, int y, Color color) => t.SetPixel(x, y, color));
            c.Method("GetPixels", t => t.GetPixels());
            // Takes the whole colour array in one call, which spares a script one Lua-to-C# call
            // per pixel.
            c.Method("SetPixels", (Texture2D t, Color[] colors) => t.SetPixels(colors));
            c.Method("LoadImage", (Texture2D t, byte[] data) => t.LoadImage(data));
            c.Method("EncodeToPNG", t => t.EncodeToPNG());
            c.Method("Apply", t => t.Apply());
        });
        HostBindings.Class<Sprite>(lua, "Sprite", c =>
        {
            c.Function("Create", (Texture2D texture) => Sprite.Create(texture));
            c.Function("Create", (Texture2D texture, Rect rect, Vector2 pivot) => Sprite.Create(texture, rect, pivot));
            // This form reads its arguments by position, counted from 1, and returns the sprite
            // through the call object: in Sprite.Create(tex, rect, pivot, 50) the 50 is argument
            // 4.
            c.Function("Create", call => call.Return(Sprite.Create(call.Get<Texture2D>(1), call.Get<Rect>(2), call.Get<Vector2>(3), call.GetFloat(4))));
            // Sprite properties have getters only; a script that needs another rectangle or pivot
            // creates another sprite.
            c.Property("texture", s => s.texture);
            c.Property("rect", s => s.rect);
            c.Property("pivot", s => s.pivot);
            c.Property("pixelsPerUnit", s => s.pixelsPerUnit);
            c.Property("border", s => s.border);
            c.Property("uv", s => s.uv);
        });
    }
}
