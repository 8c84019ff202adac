/*
 * Checks that a draw list kept or patched between frames equals the one a full build makes. The
 * constructor builds one scene and steps it twice. The theory applies a named change, steps a
 * frame and stores the list as text, then forces a rebuild and compares the two. The facts read
 * the rebuild counters and the vertices to tell a kept, a patched and a rebuilt frame apart. They
 * share the static UIDrawList.Current, which follows the latest step, so the theory stores its
 * text before it rebuilds.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

/// <summary>
/// A frame in which nothing changed keeps the last draw list, and a frame in which only meshes changed patches
/// them in; either way the list must equal the one a full build gives for the same state.
/// </summary>
public class KeptDrawListTests : UITest
{
    private readonly Text _label, _other;
    private readonly Image _image, _masked;
    private readonly Toggle _toggle;
    private readonly Button _button;
    private readonly CanvasGroup _group;
    private readonly Mask _mask;
    private readonly Canvas _nested;
    /// <summary>
    /// Four cells of 16 by 16 fit on the first sheet and one on the second. In this scene _image
    /// alone uses them, so a batch with either texture is its batch.
    /// </summary>
    private readonly Texture2D _sheet = new(64, 16), _otherSheet = new(16, 16);

    public KeptDrawListTests()
    {
        _group = Rect("Group", Canvas.transform, Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<CanvasGroup>();
        _image = Add<Image>("Image", _group.transform, new Vector2(-100, 0), new Vector2(20, 20));
        _label = Add<Text>("Label", _group.transform, new Vector2(0, 100), new Vector2(300, 40));
        _label.text = "Hello 你好";
        _other = Add<Text>("Other", Canvas.transform, new Vector2(0, -200), new Vector2(300, 40));
        _other.text = "After the label";
        var toggleImage = Add<Image>("Toggle", Canvas.transform, new Vector2(200, 200), new Vector2(30, 30));
        _toggle = toggleImage.gameObject.AddComponent<Toggle>();
        _toggle.graphic = Add<Image>("Check", toggleImage.transform, Vector2.Zero, new Vector2(20, 20));
        var buttonImage = Add<Image>("Button", Canvas.transform, new Vector2(-200, 200), new Vector2(60, 30));
        _button = buttonImage.gameObject.AddComponent<Button>();
        _button.targetGraphic = buttonImage;
        var maskImage = Add<Image>("Mask", Canvas.transform, new Vector2(0, -350), new Vector2(100, 50));
        _mask = maskImage.gameObject.AddComponent<Mask>();
        _masked = Add<Image>("Masked", maskImage.transform, new Vector2(30, 0), new Vector2(100, 100));
        var nestedImage = Add<Image>("Nested", Canvas.transform, new Vector2(300, -300), new Vector2(10, 10));
        _nested = nestedImage.gameObject.AddComponent<Canvas>();
        _nested.overrideSorting = true;
        _image.sprite = Cell(0);
        // These frames give UIDrawList.Current a list and finish the work of building the scene
        // before a test takes its first snapshot or counter.
        Engine.Step(1 / 60f);
        Engine.Step(1 / 60f);
    }

    /// <summary>
    /// Writes segments, batches and vertices in order into one string, so a difference in grouping,
    /// order or vertex data shows, and later frames cannot alter the result.
    /// </summary>
    private static string Snapshot()
    {
        var list = UIDrawList.Current!;
        var sb = new System.Text.StringBuilder();
        foreach (var s in list.Segments) sb.Append($"S{s.sortingOrder}:{s.firstBatch}+{s.batchCount};");
        // Texture and font are blanked in a copy of the batch and written as hash codes, so two
        // textures that print alike are still told apart.
        foreach (var b in list.Batches) sb.Append($"B{b with { texture = null, font = null }}{b.texture?.GetHashCode()}{b.font?.GetHashCode()};");
        foreach (var v in list.Vertices) sb.Append(v).Append(';');
        return sb.ToString();
    }

    /// <summary>The list as a full build gives it now.</summary>
    private string Rebuilt()
    {
        // A marked change makes the next step build the whole list instead of keeping it, so this
        // call also advances the engine by a frame.
        UiChanges.Mark();
        Engine.Step(1 / 60f);
        return Snapshot();
    }

    /// <summary>
    /// Each name must match a case in Apply: that switch has no default, so an unknown name would
    /// change nothing and fail the inequality check.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "nothing", "text longer", "text shorter", "text emptied", "text changed twice", "two texts", "colour", "move",
        "size", "group alpha", "toggle off", "button not interactable", "sibling order", "hide", "disable graphic",
        "destroy", "add image", "nested sorting", "resolution", "mask graphic hidden", "masked colour",
        "sprite of the same sheet", "sprite of another sheet", "sprite removed", "sprite of the same sheet, sliced",
        "sprite of the same sheet, other size", "sprite of the same sheet, outlined", "sprite of the same sheet, then moved",
    };

    /// <summary>
    /// Cuts cell i out of a sheet: i = 2 gives x 32 to 48, which on the 64 wide sheet is u 0.5 to
    /// 0.75. A height of 8 gives a sprite of another size on the same texture.
    /// </summary>
    private Sprite Cell(int i, Texture2D? sheet = null, Vector4 border = default, float height = 16) =>
        Sprite.Create(sheet ?? _sheet, new Rect(i * 16, 0, 16, height), new Vector2(0.5f, 0.5f), 100, border);

    private void Apply(string change)
    {
        switch (change)
        {
            case "nothing": break;
            case "text longer": _label.text = "Hello 你好, and a much longer line"; break;
            case "text shorter": _label.text = "Hi"; break;
            case "text emptied": _label.text = ""; break;
            case "text changed twice": _label.text = "One"; _label.text = "Two words"; break;
            case "two texts": _label.text = "First change"; _other.text = "Second"; break;
            case "colour": _image.color = new Color(1, 0, 0); break;
            case "move": _image.rectTransform.anchoredPosition = new Vector2(-50, 10); break;
            case "size": _image.rectTransform.sizeDelta = new Vector2(40, 5); break;
            case "group alpha": _group.alpha = 0.25f; break;
            case "toggle off": _toggle.isOn = false; break;
            case "button not interactable": _button.interactable = false; break;
            case "sibling order": _image.transform.SetAsLastSibling(); break;
            case "hide": _image.gameObject.SetActive(false); break;
            case "disable graphic": _label.enabled = false; break;
            // The extra step lets the destruction take effect before the theory steps and takes
            // its snapshot.
            case "destroy": EngineObject.Destroy(_other.gameObject); Engine.Step(1 / 60f); break;
            case "add image": Add<Image>("New", _group.transform, new Vector2(50, 50), new Vector2(5, 5)); break;
            case "nested sorting": _nested.sortingOrder = -3; break;
            case "resolution": Screen.SetResolution(720, 1280); break;
            case "mask graphic hidden": _mask.showMaskGraphic = false; break;
            case "masked colour": _masked.color = new Color(0, 1, 0); break;
            case "sprite of the same sheet": _image.sprite = Cell(1); break;
            case "sprite of another sheet": _image.sprite = Cell(0, _otherSheet); break;
            case "sprite removed": _image.sprite = null; break;
            // preserveAspect is set and drawn a frame earlier, so the swap to a 16 by 8 cell is
            // the one change in the compared frame.
            case "sprite of the same sheet, other size": _image.preserveAspect = true; Engine.Step(1 / 60f); _image.sprite = Cell(1, height: 8); break;
            // The outline is already in the kept list when the sprite changes, so its vertices
            // need the new texture coordinates too.
            case "sprite of the same sheet, outlined": _image.gameObject.AddComponent<Outline>(); Engine.Step(1 / 60f); _image.sprite = Cell(1); break;
            // Swap and resize land in the same frame, so new texture coordinates alone are not
            // enough.
            case "sprite of the same sheet, then moved": _image.sprite = Cell(1); _image.rectTransform.sizeDelta = new Vector2(30, 10); break;
            case "sprite of the same sheet, sliced": _image.type = Image.Type.Sliced; _image.sprite = Cell(2, border: new Vector4(4)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheNextFrameShowsTheChangeAsAFullBuildWould(string change)
    {
        var before = Snapshot();
        Apply(change);
        Engine.Step(1 / 60f);
        var kept = Snapshot();
        Assert.Equal(Rebuilt(), kept);
        // The change must also be visible; otherwise one that both lists failed to show would
        // pass.
        if (change == "nothing") Assert.Equal(before, kept);
        else Assert.NotEqual(before, kept);
    }

    /// <summary>
    /// MeshRebuilds is back at 0 after a quiet frame, so it counts the latest frame, while
    /// RebuildCount keeps growing per text and is compared with saved values.
    /// </summary>
    [Fact]
    public void AnUnchangedFrameRebuildsNothingAndAChangedTextRebuildsItselfAlone()
    {
        Engine.Step(1 / 60f);
        Assert.Equal(0, UIDrawList.Current!.MeshRebuilds);
        int label = _label.RebuildCount, other = _other.RebuildCount;
        _label.text = "Patched in";
        Engine.Step(1 / 60f);
        Assert.Equal(1, UIDrawList.Current!.MeshRebuilds);
        Assert.Equal((label + 1, other), (_label.RebuildCount, _other.RebuildCount));
    }

    /// <summary>
    /// An unchanged UiChanges.Count with one mesh rebuild means the quad was patched in without a
    /// full build. Another sheet needs another batch, so there the count must move and the old
    /// texture must leave the batches.
    /// </summary>
    [Fact]
    public void AFrameOfOtherSizeOnTheSameSheetIsRebuiltAndPatchedInWhileAnotherSheetRebatches()
    {
        int changes = UiChanges.Count;
        _image.sprite = Cell(3, height: 8);
        Engine.Step(1 / 60f);
        Assert.Equal((changes, 1), (UiChanges.Count, UIDrawList.Current!.MeshRebuilds));
        Assert.Contains(UIDrawList.Current!.Batches.ToArray(), b => b.texture == _sheet);
        _image.sprite = Cell(0, _otherSheet);
        Engine.Step(1 / 60f);
        Assert.NotEqual(changes, UiChanges.Count);
        Assert.Contains(UIDrawList.Current!.Batches.ToArray(), b => b.texture == _otherSheet);
        Assert.DoesNotContain(UIDrawList.Current!.Batches.ToArray(), b => b.texture == _sheet);
    }

    [Fact]
    public void AFrameOfTheSameSizeOnTheSameSheetMovesTheTextureCoordinatesOfTheKeptQuad()
    {
        int rebuilds = _image.RebuildCount;
        var before = UIDrawList.Current!.Vertices.ToArray();
        _image.sprite = Cell(2);
        Engine.Step(1 / 60f);
        var after = UIDrawList.Current!.Vertices.ToArray();
        Assert.Equal(rebuilds, _image.RebuildCount);
        Assert.Equal(before.Select(v => (v.position, v.color)), after.Select(v => (v.position, v.color)));
        // Except leaves the vertices that changed, which are the image's. Cell 2 covers 32/64 to
        // 48/64 of the sheet's width and its full height, which gives the four corners expected
        // below.
        var uvs = after.Except(before).Select(v => v.uv0).Distinct().ToArray();
        Assert.Equal([new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.75f, 1), new Vector2(0.75f, 0)], uvs);
        Assert.Equal(Rebuilt(), Snapshot());
    }
}
