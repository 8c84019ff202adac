using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.Ui.Widgets;

/// <summary>
/// A Lua host with the UI root and its layers on a 540 × 960 screen (canvas units are pixels, (0, 0) at the
/// screen's centre), frames of 1/60 s on the manual clock, and pointer input through the engine's event system.
/// Scripts see <c>layer</c> (the UIModule layer) and <c>box(name, parent, w, h, x, y)</c>, which makes an image (100 × 100 by default).
/// </summary>
internal sealed class WidgetScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public WidgetScene()
    {
        EngineObject.Instantiate(BuiltinResources.LoadTemplate(LayerManager.UI_ROOT)!).name = LayerManager.UI_ROOT;
        AppFacade.Instance.AddManager<LayerManager>().Initialize();
        Lua.Run("""
            layer = LuaHelper.GetLayerManager().UIModule.gameObject
            function box(name, parent, w, h, x, y)
              local go = GameObject.New(name)
              go:AddComponent("RectTransform")
              Util.SetUIParent(go, parent or layer)
              Util.SetUISize(go, w or 100, h or 100)
              Util.SetUIAnchorPos(go, x or 0, y or 0)
              go:AddComponent("Image")
              return go
            end
            """);
    }

    public LuaHostScene Lua { get; } = new();

    public Engine.Engine Engine => Lua.Engine;

    public IEnumerable<string> Errors => Lua.Errors;

    /// <summary>The screen point of canvas position <paramref name="canvas"/>.</summary>
    public static Vector2 At(float x, float y) => new(Screen.width / 2f + x, Screen.height / 2f + y);

    public object? Run(string code) => Lua.Run(code);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void Click(Vector2 at)
    {
        EventSystem.current.input.PointerDown(at);
        EventSystem.current.input.PointerUp(at);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        var input = EventSystem.current.input;
        input.PointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        input.PointerUp(to);
        Step();
    }

    public void Dispose() => Lua.Dispose();
}
