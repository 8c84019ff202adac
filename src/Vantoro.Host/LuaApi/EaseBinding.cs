using Vantoro.Lua;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua library "Ease": the easing codes by name (<c>Ease.OutQuad</c>), for <c>Tween:SetEase</c>.</summary>
internal static class EaseBinding
{
    public static void Register(LuaState lua) => HostBindings.Enumeration<Ease>(lua, "Ease");
}
