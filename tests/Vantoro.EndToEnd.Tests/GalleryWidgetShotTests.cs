using System.Numerics;
using Vantoro.Engine;
using Vantoro.Host.Widgets;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The widget screens drawn in a hidden window and checked by pixels; skipped without a display.</summary>
public sealed class GalleryWidgetShotTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    private static bool Near(Color c, string hex) => GalleryShotTests.Near(c, hex, 0.06f);

    [GalleryWindowFact]
    public void The_disk_draws_the_front_mixer_full_size_over_the_shrunken_back_ones()
    {
        using var host = new GalleryHost(build, window: true);
        var root = host.Open("screens.disk");
        host.Step(0.5f);
        var disk = root.GetComponentInChildren<Disk>()!;
        Assert.Equal(0, disk.FrontIndex);
        var shot = host.Shot("disk");

        // The disk's centre is 60 above the screen's; the front sector sits 170·cos 50° below it, upright.
        float frontY = GalleryHost.Height / 2f + 60 - 170 * MathF.Cos(50 * MathF.PI / 180);
        Assert.True(Near(shot.GetPixel(210, (int)frontY + 100), "1F7380"), "the front mixer's teal panel at full size");
        Assert.True(Near(shot.GetPixel(185, (int)frontY + 60), "EDE6D1"), "the front mixer's left wall");
        // A back sector is scaled to 0.7: its panel (purple) reaches 56 of its 80 half-width from its centre.
        float backX = GalleryHost.Width / 2f + 147.2f, backY = GalleryHost.Height / 2f + 60 + 85 * MathF.Cos(50 * MathF.PI / 180);
        Assert.True(Near(shot.GetPixel((int)backX, (int)backY + 30), "73387F"), "a back mixer's purple panel");
        Assert.False(Near(shot.GetPixel((int)backX + 66, (int)backY + 30), "73387F"), "the back panel is shrunk");
        // The front mixer's balls lie on its floor, drawn over the panel.
        Assert.Contains(Enumerable.Range(190, 160), x => !Near(shot.GetPixel(x, (int)frontY - 106), "1F7380") && !Near(shot.GetPixel(x, (int)frontY - 106), "EDE6D1"));

        // A draw: the mixer stirs, then the end ball flies out and stops in the exit on the right.
        GalleryHost.Child(root, "Body/Start").GetComponent<Button>()!.onClick.Invoke();
        host.Step(1.5f);
        GalleryHost.Child(root, "Body/Draw").GetComponent<Button>()!.onClick.Invoke();
        Assert.True(host.StepUntil(() => disk.childController[0].endBall!.bodyType == RigidbodyType2D.Static && disk.childController[0].endBall!.gameObject.activeSelf, 5));
        host.Step(0.2f);
        var drawn = host.Shot("disk-drawn");
        var exit = disk.childController[0].endBall!.transform.position;
        Assert.True(Near(drawn.GetPixel((int)exit.X - 6, (int)exit.Y + 6), "FFD633"), "the gold end ball rests in the exit");
    }

    [GalleryWindowFact]
    public void A_half_scratched_card_shows_the_prize_where_the_mouse_rubbed_and_the_cover_elsewhere()
    {
        using var host = new GalleryHost(build, window: true);
        var root = host.Open("screens.scratch");
        float left = GalleryHost.Width / 2f - 160, bottom = GalleryHost.Height / 2f + 80 - 100;
        for (float y = bottom + 8; y < bottom + 200; y += 20)
            host.Drag(new Vector2(left + 4, y), new Vector2(left + 156, y), 16);
        var card = root.GetComponentInChildren<ScrapeImage>()!;
        Assert.True(card.enabled);
        Assert.InRange(card.ChangedPixels / (double)card.TotalPixels, 0.4, 0.65);
        var shot = host.Shot("scratch-half");

        Assert.True(Near(shot.GetPixel((int)left + 40, (int)bottom + 30), "E8B34C"), "the prize shows where it was scratched");
        var cover = shot.GetPixel((int)left + 280, (int)bottom + 30);
        Assert.True(cover.r > 0.6f && cover.r < 0.8f && MathF.Abs(cover.r - cover.g) < 0.02f, $"the silver cover stays on the right ({cover})");
    }

    [GalleryWindowFact]
    public void The_effects_screen_prints_the_attitude_label_over_the_frame()
    {
        using var host = new GalleryHost(build, window: true);
        host.Open("screens.effects");
        host.Pointer.PointerPosition = new Vector2(GalleryHost.Width * 0.9f, GalleryHost.Height * 0.7f);
        host.Step(1f);
        var shot = host.Shot("effects");

        // The label's text is white, at (50, 100) from the window's top-left.
        Assert.Contains(Enumerable.Range(50, 200), x => shot.GetPixel(x, GalleryHost.Height - 110).r > 0.8f && shot.GetPixel(x, GalleryHost.Height - 110).b > 0.8f);
    }
}
