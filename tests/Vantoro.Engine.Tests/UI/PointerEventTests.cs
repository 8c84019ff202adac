/*
 * Checks how presses, clicks, drags and drops travel from the pointer to handlers in the UI. Tests
 * place images around the screen centre, move the pointer with Click or Drag, and compare the
 * event names that a Recorder collected, in order. Some put a Button's click counter in its place
 * to see whether a click got through. The rest vary what lies under the pointer: covers, clipping,
 * canvases, parents that handle events for their children, and a handler that throws.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.UI;

public class PointerEventTests : UITest
{
    /// <summary>Records the pointer events it receives, in order.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public readonly List<string> Events = new();
        public PointerEventData? Last;
        /// <summary>
        /// Keeps a reference to the event data, not a copy, so Last shows whatever was written to
        /// that object most recently.
        /// </summary>
        private void Note(string e, PointerEventData d) { Events.Add(e); Last = d; }
        public void OnPointerDown(PointerEventData d) => Note("down", d);
        public void OnPointerUp(PointerEventData d) => Note("up", d);
        public void OnPointerClick(PointerEventData d) => Note("click", d);
        public void OnBeginDrag(PointerEventData d) => Note("begin", d);
        public void OnDrag(PointerEventData d) => Note("drag", d);
        public void OnEndDrag(PointerEventData d) => Note("end", d);
        public GameObject? DroppedFrom;
        public void OnDrop(PointerEventData d) { DroppedFrom = d.pointerDrag; Note("drop", d); }
    }

    private Recorder Target(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var image = Add<Image>(name, parent, position, size);
        return image.gameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void A_click_calls_the_button_and_reports_the_pointer()
    {
        var button = Add<Image>("Button", Canvas.transform, Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Engine.Step(1 / 60f);

        // The button reaches 100 units to each side of the centre, so an offset of 50 hits it and
        // 150 misses.
        Click(Center + new Vector2(50, 20));
        Assert.Equal(1, clicks);
        Click(Center + new Vector2(150, 0));
        Assert.Equal(1, clicks);

        button.interactable = false;
        Click(Center);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The pointer travels about 8.5 pixels (the root of 36 + 36), which must stay below the drag
    /// threshold. pressPosition keeps the point of the press, not that of the release.
    /// </summary>
    [Fact]
    public void Moving_less_than_the_drag_threshold_still_clicks()
    {
        var r = Target("Target", Canvas.transform, Vector2.Zero, new Vector2(300, 300));
        Drag(Center, Center + new Vector2(6, 6));
        Assert.Equal(new[] { "down", "up", "click" }, r.Events);
        Assert.Equal(Center, r.Last!.pressPosition);
        Assert.Equal(1, r.Last.clickCount);
    }

    /// <summary>
    /// The 400 pixel path is cut into four moves of 100. The first already passes the threshold, so
    /// begin comes right before its drag, and four moves give four drags. The source gets no click,
    /// and the zone under the release gets the drop alone.
    /// </summary>
    [Fact]
    public void Moving_past_the_threshold_drags_and_drops_on_the_object_below()
    {
        var source = Target("Source", Canvas.transform, new Vector2(-200, 0), new Vector2(100, 100));
        var dropZone = Target("Zone", Canvas.transform, new Vector2(200, 0), new Vector2(100, 100));
        Drag(Center + new Vector2(-200, 0), Center + new Vector2(200, 0), steps: 4);

        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag", "drag", "up", "end" }, source.Events);
        Assert.Equal(new[] { "drop" }, dropZone.Events);
        Assert.Equal(source.gameObject, dropZone.DroppedFrom);
    }

    /// <summary>
    /// The button takes the click and the parent takes the drag, so a drag that starts must cancel
    /// the click. The last click checks that the button works again afterwards.
    /// </summary>
    [Fact]
    public void A_drag_from_a_button_inside_a_draggable_parent_cancels_the_click()
    {
        var parent = Target("List", Canvas.transform, Vector2.Zero, new Vector2(600, 600));
        var button = Add<Image>("Item", parent.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        parent.Events.Clear();

        Drag(Center, Center + new Vector2(0, 50));
        Assert.Equal(0, clicks);
        Assert.Contains("begin", parent.Events);

        Click(Center);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The parent has no graphic of its own: the ray hits the child, which has no handler, and the
    /// raycast result goes on naming the child.
    /// </summary>
    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        var parent = Rect("Parent", Canvas.transform, Vector2.Zero, new Vector2(300, 300)).gameObject.AddComponent<Recorder>();
        var child = Add<Image>("Child", parent.transform, Vector2.Zero, new Vector2(100, 100));
        Click(Center);
        Assert.Equal(new[] { "down", "up", "click" }, parent.Events);
        Assert.Equal(child.gameObject, parent.Last!.pointerCurrentRaycast.gameObject);
    }

    public static TheoryData<string> Blockers => new() { "graphic on top", "nothing (ray target off)", "nothing (group lets rays through)", "nothing (clipped away)", "nothing (canvas without raycaster)" };

    /// <summary>
    /// Cover is the later sibling and has the same size, so it hides Below unless a case takes it
    /// out of the ray's way. "graphic on top" has no case and leaves it as it is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_topmost_graphic_that_takes_rays_gets_the_press(string situation)
    {
        var below = Target("Below", Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        var cover = Add<Image>("Cover", Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        switch (situation)
        {
            case "nothing (ray target off)": cover.raycastTarget = false; break;
            case "nothing (group lets rays through)": cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "nothing (clipped away)":
                var mask = Rect("Mask", Canvas.transform, new Vector2(500, 0), new Vector2(10, 10));
                mask.gameObject.AddComponent<RectMask2D>();
                // Keeping the world place leaves the cover over the centre, while the 10 wide mask
                // 500 units away clips it there.
                cover.rectTransform.SetParent(mask, true);
                break;
            case "nothing (canvas without raycaster)":
                var other = new GameObject("Other", typeof(RectTransform));
                // Order 3 puts this canvas in front, but without a raycaster its graphics are not
                // hit.
                other.AddComponent<Canvas>().sortingOrder = 3;
                cover.rectTransform.SetParent(other.transform, true);
                break;
        }
        Click(Center);
        if (situation == "graphic on top") Assert.Empty(below.Events);
        else Assert.Equal(new[] { "down", "up", "click" }, below.Events);
    }

    [Fact]
    public void A_higher_sorting_canvas_is_hit_first()
    {
        var below = Target("Below", Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        var top = MakeCanvas("Top", 1);
        var above = Target("Above", top.transform, Vector2.Zero, new Vector2(200, 200));
        Click(Center);
        Assert.Empty(below.Events);
        Assert.Equal(3, above.Events.Count);

        var hits = new List<RaycastResult>();
        EventSystem.current.RaycastAll(Center, hits);
        Assert.Equal(new[] { above.gameObject, below.gameObject }, hits.Select(h => h.gameObject));
    }

    /// <summary>
    /// Recorder and Thrower share an object, so one press calls both. The full event list shows
    /// that the exception cost the recorder nothing and that up and click still followed.
    /// </summary>
    [Fact]
    public void A_handler_that_throws_is_logged_and_the_pointer_goes_on()
    {
        var target = Target("Target", Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        target.gameObject.AddComponent<Thrower>();
        Click(Center);
        Assert.True(Log.Contains(LogLevel.Error, "Thrower"));
        Assert.Equal(new[] { "down", "up", "click" }, target.Events);
    }

    [Fact]
    public void Quick_second_clicks_count_up()
    {
        var target = Target("Target", Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        Click(Center);
        Click(Center);
        Assert.Equal(2, target.Last!.clickCount);
        // A whole second without a click ends the series, so the next click counts as 1 again.
        Engine.Step(1f);
        Click(Center);
        Assert.Equal(1, target.Last.clickCount);
    }

    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
