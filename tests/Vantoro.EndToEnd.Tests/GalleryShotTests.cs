using Vantoro.Engine;

namespace Vantoro.EndToEnd.Tests;

/// <summary>Gallery screens drawn by the desktop renderer in a hidden window, checked by pixels; skipped without a display.</summary>
public sealed class GalleryShotTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    internal static bool Near(Color a, string hex, float tolerance = 0.03f)
    {
        float r = Convert.ToInt32(hex[0..2], 16) / 255f, g = Convert.ToInt32(hex[2..4], 16) / 255f, b = Convert.ToInt32(hex[4..6], 16) / 255f;
        return MathF.Abs(a.r - r) < tolerance && MathF.Abs(a.g - g) < tolerance && MathF.Abs(a.b - b) < tolerance;
    }

    [GalleryWindowFact]
    public void The_hello_screen_draws_its_swatch_over_the_screen_background()
    {
        using var host = new GalleryHost(build, window: true);
        host.Open("screens.hello");
        var shot = host.Shot("hello");

        Assert.True(Near(shot.GetPixel(GalleryHost.Width / 2, GalleryHost.Height / 2 - 140), "E8B24C"), "the swatch is gold");
        Assert.True(Near(shot.GetPixel(20, 400), "162036"), "the screen's background is navy");
    }

    [GalleryWindowFact]
    public void Every_listed_screen_draws_more_than_its_background_and_back_button()
    {
        using var host = new GalleryHost(build, window: true);
        var index = (Vantoro.Lua.LuaTable)host.Lua.CallFunction("require", "screens.index")![0]!;
        for (int i = 1; i <= index.Length; i++)
        {
            var name = (string)index[i]!;
            host.Open(name);
            host.Step(0.5f);
            var shot = host.Shot(name.Replace("screens.", "screen-"));
            // Below the back button, the screen's own drawing covers part of the navy background.
            int drawn = 0;
            for (int y = 40; y < 860; y += 20)
                for (int x = 10; x < 530; x += 20)
                    if (!Near(shot.GetPixel(x, y), "162036", 0.02f)) drawn++;
            Assert.True(drawn > 20, $"{name} draws next to nothing ({drawn} points)");
            host.Lua.CallFunction("menu.close");
        }
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
    }

    [GalleryWindowFact]
    public void The_list_screen_draws_alternating_rows_clipped_to_its_view()
    {
        using var host = new GalleryHost(build, window: true);
        host.Open("screens.list");
        host.Step(0.2f);
        var shot = host.Shot("list");

        // The view spans x 30..510 and y 110..810; rows of 96 with 4 between start 4 below its top edge.
        Assert.True(Near(shot.GetPixel(60, 760), "1E2C46"), $"entry 1 is an odd row ({shot.GetPixel(60, 760)})");
        Assert.True(Near(shot.GetPixel(60, 660), "283858"), $"entry 2 is an even row ({shot.GetPixel(60, 660)})");
        Assert.True(Near(shot.GetPixel(60, 708), "0C1220"), "the view shows between two rows");
        Assert.True(Near(shot.GetPixel(60, 100), "162036"), "nothing of the list draws below the view");
        var label = Enumerable.Range(150, 240).Select(x => shot.GetPixel(x, 758)).Max(c => c.r + c.g + c.b);
        Assert.True(label > 2f, "the first row's label is drawn in light text");
    }
}

/// <summary>A gallery test that needs a window: skipped, with the reason, where no display answers.</summary>
public sealed class GalleryWindowFactAttribute : GameWindowFactAttribute;
