/*
 * Runs registry/drawing.lua against a UI root and then checks, from the host side, the line mesh,
 * the link and the callback counts it left behind. The constructor builds the UI root and hands
 * the script its sheet and two sprites in a global fixtures table, so both exist before the script
 * runs. The test steps the engine to let the animations finish, then calls back into Lua to tap
 * the link.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Host.Tests.Ui;
using Vantoro.Host.Ui;
using Vantoro.Host.Ui.Lines;
using Vantoro.Host.Ui.Links;

namespace Vantoro.Host.Tests.LuaApi;

public sealed class DrawingRegistryTests : IDisposable
{
    private readonly LuaHostScene mScene = new();

    public DrawingRegistryTests()
    {
        EngineObject.Instantiate(BuiltinResources.LoadTemplate(LayerManager.UI_ROOT)!).name = LayerManager.UI_ROOT;
        AppFacade.Instance.AddManager<LayerManager>().Initialize();
        mScene.UseScriptFolder();
        var sheet = CanvasScene.Sheet(4, 4, 16);
        // State.Call reaches a global Lua function by name, so this setter comes first; host
        // objects cannot be written into Lua source text.
        mScene.Run("function setfixtures(sheet, a, b) fixtures = { sheet = sheet, a = a, b = b } end");
        mScene.State.Call("setfixtures", sheet, Sprite.Create(sheet, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f)), Sprite.Create(sheet));
    }

    public void Dispose() => mScene.Dispose();

    [Fact]
    public void Scripts_build_the_animations_the_line_and_the_link_and_hear_their_callbacks()
    {
        Assert.True(mScene.State.DoFile("registry/drawing.lua") is ["ok"], string.Join("\n", mScene.Errors));

        for (int i = 0; i < 8; i++) mScene.Engine.Step(0.11f);

        // The sheet's row ran one pass (times 1), the three sprites once (no loop): both called back once.
        Assert.Equal(11.0, mScene.Run("return probe.completed"));
        var line = Find<UILineRenderer>("line");
        Assert.Equal(4 * 4, line.MeshVertices.Count);
        var link = Find<HyperlinkText>("link");
        var box = link.HrefInfos[0].boxes[0];
        // The link's boxes are in its local space, so the centre is transformed before the script
        // taps there.
        var at = link.transform.TransformPoint(new Vector3(box.center, 0));
        mScene.State.Call("probe.tapLink", at.X, at.Y);
        Assert.Equal("lua;", mScene.Run("return probe.taps"));
        Assert.Empty(mScene.Errors);
    }

    private static T Find<T>(string name) where T : Component =>
        GameObject.Find(LayerManager.UI_ROOT)!.GetComponentsInChildren<T>(true).Single(c => c.name == name);
}
