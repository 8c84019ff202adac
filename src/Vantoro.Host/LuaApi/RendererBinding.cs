/*
 * Registers two Lua classes in one call: Renderer with its sorting order, then SpriteRenderer with
 * its sprite, tint, mirroring and a read-only size. Both go into the same state, so scripts there
 * can use either after Register returns.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua classes "Renderer" and "SpriteRenderer": things drawn in the world, a sprite tinted and mirrored.</summary>
internal static class RendererBinding
{
    public static void Register(LuaState lua)
    {
        HostBindings.Class<Renderer>(lua, "Renderer", c =>
            c.Property("sortingOrder", r => r.sortingOrder, (r, v) => r.sortingOrder = v));
        HostBindings.Class<SpriteRenderer>(lua, "SpriteRenderer", c =>
        {
            c.Property("sprite", r => r.sprite, (r, v) => r.sprite = v);
            c.Property("color", r => r.color, (r, v) => r.color = v);
            c.Property("flipX", r => r.flipX, (r, v) => r.flipX = v);
            c.Property("flipY", r => r.flipY, (r, v) => r.flipY = v);
            c.Property("size", r => r.size);
        });
    }
}
