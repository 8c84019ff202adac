/*
 * Lets Lua read and replace the texture and uvRect of a raw image and call SetNativeSize on it; no
 * constructor is bound.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "RawImage": a part of a texture.</summary>
internal static class RawImageBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<RawImage>(lua, "RawImage", c =>
    {
        c.Property("texture", i => i.texture, (i, v) => i.texture = v);
        c.Property("uvRect", i => i.uvRect, (i, v) => i.uvRect = v);
        c.Method("SetNativeSize", i => i.SetNativeSize());
    });
}
