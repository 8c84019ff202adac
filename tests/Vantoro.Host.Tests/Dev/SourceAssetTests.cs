/*
 * Checks that assets are served straight from the game folder's source files and follow their
 * saves. A saved picture is redrawn inside the texture already handed out, while a saved template
 * restarts the Lua state.
 */
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Assets;

namespace Vantoro.Host.Tests.Dev;

public sealed class SourceAssetTests
{
    private static byte[] Png(Color color)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels([color, color, color, color]);
        return texture.EncodeToPNG();
    }

    [Fact]
    public void A_picture_loads_from_source_through_the_asset_service_and_a_saved_one_is_redrawn_in_place()
    {
        using var scene = new DevGameScene(null, boot: false);
        scene.Write("Assets/UI/Common/dot.png", Png(Color.red));
        scene.Write("Lua/main.lua", "function main() end");
        scene.Boot();
        var assets = AppFacade.Instance.GetManager<AssetManager>()!;

        // The bundle name comes from the folder part of the path, in lower case with the slash as
        // an underscore.
        Assert.Equal("ui_common.ab", assets.GetAssetBundleName("UI/Common/dot.png"));
        var texture = assets.LoadTexture("UI/Common/dot.png");
        Assert.NotNull(texture);
        Assert.Equal(Color.red, texture.GetPixel(0, 0));

        scene.Write("Assets/UI/Common/dot.png", Png(Color.blue));
        scene.Loop.Changed("Assets/UI/Common/dot.png");

        // Whoever holds the texture sees the new picture only if the object stays the same and its
        // pixels change.
        Assert.Same(texture, assets.LoadTexture("UI/Common/dot.png"));
        Assert.Equal(Color.blue, texture.GetPixel(0, 0));
    }

    [Fact]
    public void A_saved_template_restarts_the_game_so_its_screens_are_built_from_it()
    {
        using var scene = new DevGameScene("function main() end");
        var first = scene.State;
        scene.Save("Assets/UI/Common/Panel.prefab", "{ \"name\": \"Panel\" }");
        // The old state also counts as started, so the wait needs a new LuaState object.
        Assert.True(scene.Host.StepUntilDone(() => scene.Started && !ReferenceEquals(scene.Lua.lua, first)));
    }
}
