/*
 * Registers the common list class UILayout and then its four kinds. Callbacks, data count, item
 * template, padding and refresh calls are bound once on UILayout; each kind adds just its spacing,
 * cell sizes and limits. The two tiled kinds share three properties through the Tiled helper.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Ui;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>
/// Lua classes "UILayout" and its four kinds ("UILayoutVertical", "UILayoutHorizontal", "UILayoutVerticalTiled",
/// "UILayoutHorizontalTiled"), each with its own sizes: a recycling list whose <c>onUpdate(item, index)</c> fills
/// an item for a data index from 1. A bad count or size is a Lua error naming the list.
/// </summary>
internal static class UILayoutBinding
{
    public static void Register(LuaState lua)
    {
        HostBindings.Class<UILayout>(lua, "UILayout", c =>
        {
            c.Method("InvalidateBounds", l => l.InvalidateBounds());
            c.Method("InvalidateRender", l => l.InvalidateRender());
            c.Method("InvalidateData", l => l.InvalidateData());
            c.Method("Refresh", l => l.Refresh());
            c.Method("Rebuild", l => l.Rebuild());
            c.Method("Clear", l => l.Clear());
            // The slot is passed by ref so that LuaSlot.Set can replace the stored function in
            // place. This needs a real field: turning onCreate into an ordinary property would not
            // compile.
            c.Property("onCreate", l => l.onCreate, (l, v) => LuaSlot.Set(ref l.onCreate, v));
            c.Property("onUpdate", l => l.onUpdate, (l, v) => LuaSlot.Set(ref l.onUpdate, v));
            // Assigning nil stores a new RectOffset, so a write from Lua does not leave padding
            // null.
            c.Property("padding", l => l.padding, (l, v) => l.padding = v ?? new RectOffset());
            c.Property("DataCount", l => l.DataCount, (l, v) => l.DataCount = v);
            c.Property("ItemRenderer", l => l.ItemRenderer, (l, v) => l.ItemRenderer = v);
        });
        HostBindings.Class<UILayoutVertical>(lua, "UILayoutVertical", c =>
        {
            c.Property("spacing", l => l.spacing, (l, v) => l.spacing = v);
            c.Property("cellHeight", l => l.cellHeight, (l, v) => l.cellHeight = v);
            c.Property("istop", l => l.istop, (l, v) => l.istop = v);
        });
        HostBindings.Class<UILayoutHorizontal>(lua, "UILayoutHorizontal", c =>
        {
            c.Property("spacing", l => l.spacing, (l, v) => l.spacing = v);
            c.Property("cellWidth", l => l.cellWidth, (l, v) => l.cellWidth = v);
        });
        HostBindings.Class<UILayoutVerticalTiled>(lua, "UILayoutVerticalTiled", c =>
        {
            // Adds the shared spacing and cell sizes first; only the limit differs, columns here
            // and rows in the horizontal kind.
            Tiled(c);
            c.Property("columnLimit", l => l.columnLimit, (l, v) => l.columnLimit = v);
        });
        HostBindings.Class<UILayoutHorizontalTiled>(lua, "UILayoutHorizontalTiled", c =>
        {
            Tiled(c);
            c.Property("rowLimit", l => l.rowLimit, (l, v) => l.rowLimit = v);
        });
    }

    /// <summary>
    /// Generic because a LuaClassBuilder for one kind cannot be passed as a builder for the base
    /// class; the constraint gives the lambdas access to the three UILayoutTiled members.
    /// </summary>
    private static void Tiled<T>(LuaClassBuilder<T> c) where T : UILayoutTiled
    {
        c.Property("spacing", l => l.spacing, (l, v) => l.spacing = v);
        c.Property("cellWidth", l => l.cellWidth, (l, v) => l.cellWidth = v);
        c.Property("cellHeight", l => l.cellHeight, (l, v) => l.cellHeight = v);
    }
}
