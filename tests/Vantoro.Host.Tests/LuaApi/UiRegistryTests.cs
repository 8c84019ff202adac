/*
 * Checks the widget and tween bindings from Lua, including callbacks that arrive only as frames
 * pass or input comes in. The constructor instantiates the UI root, then initializes the layer
 * manager and points the loader at the script folder. Tests that wait for a callback set it up in
 * Lua, step the engine, and read the result from Lua globals.
 */
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Host.Ui;

namespace Vantoro.Host.Tests.LuaApi;

public sealed class UiRegistryTests : IDisposable
{
    private readonly LuaHostScene mScene = new();

    public UiRegistryTests()
    {
        // The copy is given the plain root name because lookups by path, such as the one for the
        // message box below, start with it.
        EngineObject.Instantiate(BuiltinResources.LoadTemplate(LayerManager.UI_ROOT)!).name = LayerManager.UI_ROOT;
        AppFacade.Instance.AddManager<LayerManager>().Initialize();
        mScene.UseScriptFolder();
    }

    public void Dispose() => mScene.Dispose();

    [Theory]
    [InlineData("registry/ui.lua")]
    [InlineData("registry/tween.lua")]
    public void A_script_reaches_every_member_of_its_class_group(string script)
    {
        var results = mScene.State.DoFile(script);

        Assert.True(results is ["ok"], string.Join("\n", mScene.Errors));
    }

    [Fact]
    public void Tweens_delayed_calls_and_message_box_answers_reach_Lua_as_frames_pass()
    {
        Assert.True(mScene.State.DoFile("registry/tween.lua") is ["ok"], string.Join("\n", mScene.Errors));

        // Ten steps of 0.25 let 2.5 seconds pass for the tween and the delayed call; the message
        // box is answered by hand afterwards.
        for (int i = 0; i < 10; i++) mScene.Engine.Step(0.25f);
        var yes = GameObject.Find(LayerManager.UI_ROOT + "/MessageBox(Clone)/" + MessageBox.YES_PATH)!.GetComponent<Button>()!;
        yes.onClick.Invoke();

        Assert.Equal("10 1 1 1", mScene.Run("return probe.value .. ' ' .. probe.completed .. ' ' .. probe.delayed .. ' ' .. probe.answer"));
    }

    [Fact]
    public void A_Lua_listener_on_a_button_hears_a_real_click()
    {
        mScene.Run("""
            local layer = LuaHelper.GetLayerManager().UIModule.gameObject
            local go = GameObject.New("clickme")
            go:AddComponent("RectTransform")
            Util.SetUIParent(go, layer)
            Util.SetUISize(go, 200, 200)
            go:AddComponent("Image")
            clicks = 0
            go:AddComponent("Button").onClick:AddListener(function() clicks = clicks + 1 end)
            """);
        mScene.Engine.Step(0.01f);
        // The pointer goes down and up at the middle of the screen, which the 200 by 200 button
        // has to cover.
        var centre = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f);

        EventSystem.current.input.PointerDown(centre, PointerButton.Left);
        EventSystem.current.input.PointerUp(centre, PointerButton.Left);
        // The click passes through the event system, so it is checked after a further frame; one
        // press and release must count once.
        mScene.Engine.Step(0.01f);

        Assert.Equal(1.0, mScene.Run("return clicks"));
    }

    /// <summary>
    /// The expected texts are fragments of the logged error. Button has no New field, so that case
    /// fails in Lua itself; the others pass a value of the wrong type to a bound member.
    /// </summary>
    [Theory]
    [InlineData("Button.New()", "attempt to call field 'New'")]
    [InlineData("GameObject.New('x'):AddComponent('Text').fontSize = 'big'", "test:1: bad argument")]
    [InlineData("GameObject.New('x'):AddComponent('Slider').onValueChanged:AddListener('f')", "UIEvent_float.AddListener")]
    [InlineData("Tween.DelayedCall(1, 2)", "Tween.DelayedCall")]
    public void A_wrong_call_is_a_Lua_error_naming_the_function(string code, string expected)
    {
        Assert.Contains(expected, mScene.Fail(code));
    }
}
