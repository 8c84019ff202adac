/*
 * Maps UILineRenderer to Lua: scripts add, insert, remove or clear points and set width, texture
 * and joining style. The lambdas only forward, so a script makes its point changes first and then
 * asks for one redraw.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui.Lines;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// Lua class "UILineRenderer": a thick line through points; <c>Space</c> (Relative 0, Absolute 1) and
/// <c>LineJoin</c> (Bevel 0, Miter 1) are numbers. The point calls do not redraw: call <c>SetVerticesDirty</c>.
/// </summary>
internal static class UILineRendererBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<UILineRenderer>(lua, "UILineRenderer", c =>
    {
        c.Method("AddVector2Point", (UILineRenderer l, Vector2 pos) => l.AddVector2Point(pos));
        c.Method("AddTransformPoint", (UILineRenderer l, Transform trans) => l.AddTransformPoint(trans));
        // The index goes through unchanged, here and in RemovePointAt, with no shift for Lua's
        // counting from 1.
        c.Method("InsertVector2PointAt", (UILineRenderer l, int index, Vector2 pos) => l.InsertVector2PointAt(index, pos));
        c.Method("RemovePointAt", (UILineRenderer l, int index) => l.RemovePointAt(index));
        c.Method("ClearPoints", l => l.ClearPoints());
        c.Property("MainTexture", l => l.MainTexture, (l, v) => l.MainTexture = v);
        c.Property("LineWidth", l => l.LineWidth, (l, v) => l.LineWidth = v);
        c.Property("Space", l => l.Space, (l, v) => l.Space = v);
        c.Property("LineList", l => l.LineList, (l, v) => l.LineList = v);
        c.Property("LineCaps", l => l.LineCaps, (l, v) => l.LineCaps = v);
        c.Property("LineJoin", l => l.LineJoin, (l, v) => l.LineJoin = v);
        c.Property("Texture", l => l.Texture, (l, v) => l.Texture = v);
        c.Property("UVRect", l => l.UVRect, (l, v) => l.UVRect = v);
        // Lua names are case-sensitive, so mainTexture and MainTexture are two separate
        // properties: this one can only be read, the other can also be assigned.
        c.Property("mainTexture", l => l.mainTexture);
    });
}
