/*
 * Opens the gallery's animation and drawing screens without a window and checks component state,
 * such as sprite names, mesh vertices and label texts, in place of pixels. Both tests start their
 * own GalleryHost from the one GalleryBuild that the class fixture shares, open a screen, step the
 * host so that animations advance, and then act through a button or a click. They end by checking
 * that the host collected no errors, so a script failure shows even where the visible state looks
 * right.
 */
using System.Numerics;
using EasyAnimationSpace;
using Vantoro.Engine;
using Vantoro.Host.Ui.Animation;
using Vantoro.Host.Ui.Lines;
using Vantoro.Host.Ui.Links;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The gallery's animation and drawing screens in the whole host, headless: what plays, what draws, what a tap does.</summary>
public sealed class GalleryMotionTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    [Fact]
    public void The_animation_screen_plays_its_sheet_strip_coins_and_template_and_turns_on_a_tap()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.animation");
        host.Step(1f);

        var hero = GalleryHost.Child(root, "Body/Hero").GetComponent<Image>()!;
        // Which cell shows depends on timing, so any of the row's four passes; after the turn
        // below, the row is cells 0 to 3.
        Assert.Contains(hero.sprite!.name, new[] { "12", "13", "14", "15" });
        Assert.Equal(new Vector2(128, 128), hero.rectTransform.rect.size);
        Assert.NotEqual(0f, GalleryHost.Child(root, "Body/Strip").GetComponent<RawImage>()!.uvRect.width);
        var effects = GalleryHost.Child(root, "Body/Effects");
        Assert.All(effects.GetComponentsInChildren<EasyAnimation>(), a => Assert.True(a.isPlaying));
        Assert.True(GalleryHost.Child(effects, "Coin").GetComponent<UGUISpriteAnimation>()!.IsPlaying);
        Assert.Contains(GalleryHost.Child(effects, "Bar").GetComponent<Image>()!.MeshVertices, v => v.color.b > 0.9f);

        GalleryHost.Child(root, "Body/Turn").GetComponent<Button>()!.onClick.Invoke();
        host.Step();
        Assert.Contains(hero.sprite!.name, new[] { "0", "1", "2", "3" });
        Assert.Equal("上 Up", GalleryHost.Child(root, "Body/Action").GetComponent<Text>()!.text);

        var runs = GalleryHost.Child(root, "Body/Runs").GetComponent<Text>()!;
        // The first run has ended within the step of 1 above; Replay and another such step must
        // bring the count to exactly 2.
        Assert.Equal("完成 1 次", runs.text);
        GalleryHost.Child(root, "Body/Replay").GetComponent<Button>()!.onClick.Invoke();
        host.Step(1f);
        Assert.Equal("完成 2 次", runs.text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_drawing_screen_draws_its_lines_and_a_tap_on_the_second_link_reports_its_target()
    {
        using var host = new GalleryHost(build);
        var root = host.Open("screens.drawing");
        host.Step(0.5f);

        foreach (var name in new[] { "Zigzag", "Bevel", "Pieces", "Chase" })
            Assert.True(GalleryHost.Child(root, "Body/" + name).GetComponent<UILineRenderer>()!.MeshVertices.Count >= 4, name + " draws");
        var chase = GalleryHost.Child(root, "Body/Chase").GetComponent<UILineRenderer>()!;
        // Keeps the last vertex's position for comparison after the next step; a line that stood
        // still would give an equal value.
        var before = chase.MeshVertices[^1].position;
        host.Step(0.3f);
        Assert.NotEqual(before, chase.MeshVertices[^1].position);
        Assert.NotEmpty(GalleryHost.Child(root, "Body/MaskedLine/Wave").GetComponent<UILineRenderer>()!.MeshVertices);

        var links = GalleryHost.Child(root, "Body/Links").GetComponent<HyperlinkText>()!;
        Assert.Equal(["rules", "help"], links.HrefInfos.Select(i => i.name));
        // The box lies in the text's local space, so its centre is transformed to world space,
        // whose X and Y then serve as the click's screen position.
        var box = links.HrefInfos[1].boxes[0];
        var at = links.transform.TransformPoint(new Vector3(box.center, 0));
        host.Click(new Vector2(at.X, at.Y));
        Assert.Equal("打开了 help", GalleryHost.Child(root, "Body/Tapped").GetComponent<Text>()!.text);
        Assert.Empty(host.Errors);
    }
}
