/*
 * Checks the arithmetic that places a rectangle from its anchors, pivot, size delta and anchored
 * position, and the way back from positions and offsets to those values. The tests hang rectangles
 * under one 400 by 200 parent at the screen centre (540, 960), so the expected numbers can be
 * worked out by hand from its edges. Most read results right after setting a value, without
 * stepping a frame, so the values must be current on reading.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

public class RectTransformTests : UITest
{
    private readonly RectTransform _parent;

    public RectTransformTests()
    {
        // A 400 × 200 parent centred on the screen: its local space spans (-200, -100) .. (200, 100).
        _parent = Rect("Parent", Canvas.transform, Vector2.Zero, new Vector2(400, 200));
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the local rect starts at
    /// minus pivot times size. With margins, 400 - 20 by 200 - 40 is 380 by 160, starting at (-190,
    /// -80). In world space the parent's bottom-left lies at (340, 860).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected local rect, expected world bottom-left
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, 20), new(-50, -25, 100, 50), new(540 + 10 - 50, 960 + 20 - 25) },
        { "stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -40), Vector2.Zero, new(-190, -80, 380, 160), new(540 - 190, 960 - 80) },
        { "bottom-left corner", new(0, 0), new(0, 0), new(0, 0), new(30, 30), new(5, 5), new(0, 0, 30, 30), new(540 - 200 + 5, 960 - 100 + 5) },
        { "top-right corner, pivot at its top-right", new(1, 1), new(1, 1), new(1, 1), new(30, 30), new(-5, -5), new(-30, -30, 30, 30), new(540 + 200 - 5 - 30, 960 + 100 - 5 - 30) },
        { "stretched across, pinned to the bottom", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 40), Vector2.Zero, new(-200, 0, 400, 40), new(540 - 200, 960 - 100) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, Rect expectedRect, Vector2 expectedBottomLeft)
    {
        var rt = Rect(name, _parent, Vector2.Zero, Vector2.One);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchored;

        Assert.Equal(expectedRect, rt.rect);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom-left and corner 2 the top-right. Adding the plain size works
        // because nothing here is rotated or scaled.
        Near(expectedBottomLeft, new Vector2(corners[0].X, corners[0].Y));
        Near(expectedBottomLeft + expectedRect.size, new Vector2(corners[2].X, corners[2].Y));
    }

    [Fact]
    public void A_parent_that_changes_size_carries_stretched_children_and_their_children()
    {
        var stretch = Rect("Stretch", _parent, Vector2.Zero, Vector2.Zero);
        stretch.anchorMin = Vector2.Zero;
        stretch.anchorMax = Vector2.One;
        var corner = Rect("Corner", stretch, new Vector2(10, 10), new Vector2(20, 20));
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.Zero;
        corner.anchoredPosition = new Vector2(10, 10);

        // No frame is stepped after this, so the new size must reach child and grandchild by the
        // time they are read. The corner lands at 540 - 400 + 10 = 150 and 960 - 300 + 10 = 670.
        _parent.sizeDelta = new Vector2(800, 600);

        Assert.Equal(new Rect(-400, -300, 800, 600), stretch.rect);
        Assert.Equal(new Vector2(10, 10), corner.anchoredPosition);
        Near(new Vector2(540 - 400 + 10, 960 - 300 + 10), new Vector2(corner.position.X, corner.position.Y));
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors_edit_the_size_delta()
    {
        var rt = Rect("Stretch", _parent, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;

        // sizeDelta is offsetMax minus offsetMin: -30 - 10 = -40 and -40 - 20 = -60, which leaves
        // 360 by 140 of the parent. Setting one offset must not move the other.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        Assert.Equal(new Vector2(360, 140), rt.rect.size);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);

        // The anchors still span 400, so a width of 100 needs a sizeDelta of 100 - 400 = -300.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, rt.rect.width);
        Assert.Equal(-300, rt.sizeDelta.X);
    }

    [Fact]
    public void Moving_the_local_or_world_position_updates_the_anchored_position()
    {
        var rt = Rect("Corner", _parent, Vector2.Zero, new Vector2(10, 10));
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector3(-200, -100, 0), rt.localPosition);

        // The anchor lies at (-200, -100) in the parent, so this point is (50, 50) away from it; z
        // has no anchor and passes through unchanged.
        rt.localPosition = new Vector3(-150, -50, 3);
        Assert.Equal(new Vector2(50, 50), rt.anchoredPosition);
        Assert.Equal(new Vector3(50, 50, 3), rt.anchoredPosition3D);

        // This is the parent's centre in world space, half the parent's size away from the
        // bottom-left anchor.
        rt.position = new Vector3(540, 960, 0);
        Assert.Equal(new Vector2(200, 100), rt.anchoredPosition);
    }

    [Fact]
    public void Copies_and_re_parenting_without_keeping_the_world_place_keep_the_anchored_position()
    {
        var proto = GameObject.CreatePrototype("Proto");
        var template = (RectTransform)proto.AddComponent<RectTransform>();
        template.anchorMin = template.anchorMax = template.pivot = Vector2.Zero;
        template.sizeDelta = new Vector2(10, 10);
        template.anchoredPosition = new Vector2(5, 5);

        var copy = EngineObject.Instantiate(proto, _parent);
        Engine.Step(1 / 60f);
        var rt = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(5, 5), rt.anchoredPosition);
        // The same (5, 5) counts from the bottom-left of whichever parent holds it: -200 + 5 and
        // -100 + 5 here, -50 + 5 on both axes under the 100 by 100 one.
        Assert.Equal(new Vector3(-195, -95, 0), rt.localPosition);

        var other = Rect("Other", Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        rt.SetParent(other, false);
        Assert.Equal(new Vector2(5, 5), rt.anchoredPosition);
        Assert.Equal(new Vector3(-45, -45, 0), rt.localPosition);
    }

    /// <summary>
    /// A scale of 2 halves a screen offset in local units, (100, 40) to (50, 20), and puts the
    /// right edge 400 pixels from the centre, between the two points tested.
    /// </summary>
    [Fact]
    public void Screen_points_convert_to_local_points_of_a_scaled_rectangle()
    {
        _parent.localScale = new Vector3(2, 2, 1);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(_parent, Center + new Vector2(100, 40), null, out var local));
        Near(new Vector2(50, 20), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(_parent, Center + new Vector2(399, 0)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(_parent, Center + new Vector2(401, 0)));
    }

    [Fact]
    public void Corners_need_an_array_of_four()
    {
        Assert.Throws<ArgumentException>(() => _parent.GetWorldCorners(new Vector3[3]));
    }
}
