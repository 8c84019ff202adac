/*
 * Tests the gallery's menu through a host booted anew in each test from the build that the class
 * shares. The screens to open come from the Lua module screens.index, so a screen added to that
 * list is covered without a change here. Each test acts through a button, a drag or menu.open and
 * then reads the outcome from menu.current, the menu object's active state or the error log.
 */
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The gallery's menu and its screens' frame: open by module name, back to the menu.</summary>
public sealed class GalleryTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    [Fact]
    public void Every_listed_screen_opens_and_its_back_button_returns_to_the_menu()
    {
        using var host = new GalleryHost(build);
        // The reference is taken while the menu is showing and kept, because opening a screen
        // deactivates the object.
        var menu = GameObject.Find("Menu")!;
        var index = (LuaTable)host.Lua.CallFunction("require", "screens.index")![0]!;
        Assert.True(index.Length > 0);
        // Lua sequences count from 1, so the last screen sits at index.Length itself.
        for (int i = 1; i <= index.Length; i++)
        {
            var name = (string)index[i]!;
            var root = host.Open(name);
            Assert.False(menu.activeSelf);
            Assert.Equal(name, host.Lua.CallFunction("menu.current")![0]);
            GalleryHost.Child(root, "Back").GetComponent<Button>()!.onClick.Invoke();
            host.Step();
            Assert.True(root.IsDestroyed);
            Assert.True(menu.activeSelf);
        }
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
    }

    [Fact]
    public void The_menu_scrolls_to_its_last_screen_and_a_click_opens_it()
    {
        using var host = new GalleryHost(build);
        var index = (LuaTable)host.Lua.CallFunction("require", "screens.index")![0]!;
        var last = (string)index[index.Length]!;

        // Each drag moves the pointer 700 pixels in ten frames, and the second continues the
        // scroll. The extra second lets the list settle before the click works out the button's
        // position.
        host.Drag(new System.Numerics.Vector2(270, 200), new System.Numerics.Vector2(270, 900), steps: 10);
        host.Drag(new System.Numerics.Vector2(270, 200), new System.Numerics.Vector2(270, 900), steps: 10);
        host.Step(1f);
        host.Click(GameObject.Find("Open:" + last)!);

        Assert.Equal(last, host.Lua.CallFunction("menu.current")![0]);
    }

    [Fact]
    public void A_module_that_is_no_screen_opens_nothing_and_says_why()
    {
        using var host = new GalleryHost(build);
        Assert.Null(host.Lua.CallFunction("menu.open", "screens.none")![0]);
        Assert.Contains(host.Errors, e => e.Contains("gallery: screen 'screens.none' did not load", StringComparison.Ordinal));
        Assert.True(GameObject.Find("Menu")!.activeSelf);
    }
}
