/*
 * Checks the message box from MessageBox.Show to its destruction: which buttons a flag shows, what
 * each one answers, the fade, the stacking and the hand-over from the update flow. The first class
 * boots a scene with a UI root and collects the answers in a list. The second uses a scene without
 * a root, where Show can only log an error and the boot has to go on without views. Boxes start
 * and are destroyed as frames pass, so the tests step the engine between an action and its check.
 */
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Ui;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Ui;

public sealed class MessageBoxTests : IDisposable
{
    private readonly UiScene mScene = new();
    private readonly List<int> mAnswers = new();

    public MessageBoxTests() => mScene.Boot();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Includes inactive boxes but drops destroyed ones. The result follows the order of the
    /// hierarchy, which is why ShowStarted can take the last one as the newest.
    /// </summary>
    private MessageBox[] Boxes() => mScene.Layers.UIRoot.GetComponentsInChildren<MessageBox>(true).Where(b => !b.IsDestroyed).ToArray();

    /// <summary>
    /// Steps one frame after Show, so the box has started before a test looks at its parts or
    /// presses a button.
    /// </summary>
    private MessageBox ShowStarted(uint flag, bool withHandler = true)
    {
        MessageBox.Show("更新需要下载3.50M资源，是否继续？", flag, withHandler ? mAnswers.Add : null);
        mScene.Engine.Step(0.016f);
        return Boxes().Last();
    }

    private static GameObject Part(MessageBox box, string path) => box.transform.Find(path)!.gameObject;

    /// <summary>
    /// Bit 1 shows Yes and bit 2 shows No, so 3 shows both and 0 neither. Adding NONMODAL leaves
    /// the choice of buttons as it was.
    /// </summary>
    [Theory]
    [InlineData(3u, true, true)]
    [InlineData(1u, true, false)]
    [InlineData(2u, false, true)]
    [InlineData(0u, false, false)]
    [InlineData(3u | MessageBox.NONMODAL, true, true)]
    [InlineData(1u | MessageBox.NONMODAL, true, false)]
    public void The_flag_picks_the_buttons_and_Close_always_shows(uint flag, bool yes, bool no)
    {
        var box = ShowStarted(flag);

        Assert.Equal("更新需要下载3.50M资源，是否继续？", box.FindChild<Text>(MessageBox.CONTENT_PATH)!.text);
        Assert.Equal(yes, Part(box, MessageBox.YES_PATH).activeSelf);
        Assert.Equal(no, Part(box, MessageBox.NO_PATH).activeSelf);
        Assert.True(Part(box, MessageBox.CLOSE_PATH).activeSelf);
        Assert.Same(mScene.Layers.UIRoot, box.transform.parent);
    }

    /// <summary>
    /// Yes answers 1, while No and Close both answer 2, so a handler cannot tell those two apart.
    /// </summary>
    [Theory]
    [InlineData(MessageBox.YES_PATH, 1)]
    [InlineData(MessageBox.NO_PATH, 2)]
    [InlineData(MessageBox.CLOSE_PATH, 2)]
    public void Each_button_answers_once_and_closes_the_box(string path, int answer)
    {
        var box = ShowStarted(3);
        var button = box.FindChild<Button>(path)!;

        button.onClick.Invoke();
        // The second press comes in the same frame, before the step after which the box counts as
        // destroyed. It must not add another answer.
        button.onClick.Invoke();
        mScene.Engine.Step(0.016f);

        Assert.Equal([answer], mAnswers);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void With_no_buttons_only_Close_answers_and_a_null_callback_still_closes()
    {
        var box = ShowStarted(0, withHandler: false);

        box.FindChild<Button>(MessageBox.CLOSE_PATH)!.onClick.Invoke();
        mScene.Engine.Step(0.016f);

        Assert.True(box.IsDestroyed);
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void The_box_fades_in_over_0_3_seconds_and_several_boxes_stack_latest_on_top()
    {
        MessageBox.Show("first", 1, null);
        var first = Boxes().Single();
        var group = first.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);

        mScene.Engine.Step(0.15f);
        // Half of the 0.3 seconds has passed. A linear fade would stand at 0.5, and the range also
        // admits a curve that starts faster.
        Assert.InRange(group.alpha, 0.5f, 0.99f);
        mScene.Engine.Step(0.15f);
        Assert.Equal(1f, group.alpha);

        MessageBox.Show("second", 1, null);
        var boxes = Boxes();
        Assert.Equal(2, boxes.Length);
        Assert.True(boxes[1].transform.GetSiblingIndex() > boxes[0].transform.GetSiblingIndex());
    }

    /// <summary>
    /// The exception must not come out of Invoke, as it would end the test there, and it must not
    /// keep the box open.
    /// </summary>
    [Fact]
    public void A_handler_that_throws_still_closes_the_box()
    {
        MessageBox.Show("q", 3, _ => throw new InvalidOperationException("boom"));
        mScene.Engine.Step(0.016f);
        var box = Boxes().Single();

        box.FindChild<Button>(MessageBox.YES_PATH)!.onClick.Invoke();
        mScene.Engine.Step(0.016f);

        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void The_update_flow_prompt_goes_to_the_message_box_once_the_preload_command_ran()
    {
        // UpdateScreens holds static state that outlives this test's scene. It is cleared before
        // the test and again in the finally block, so that a failed assertion does not leave the
        // handler behind.
        UpdateScreens.Reset();
        try
        {
            UpdateScreens.ShowMessageBox = MessageBox.CanShow() ? MessageBox.Show : null;
            UpdateScreens.Ask("更新需要下载1.00M资源，是否继续？", 3, mAnswers.Add);
            mScene.Engine.Step(0.016f);

            // No pending prompt means that Ask passed the question on to the box.
            Assert.Null(UpdateScreens.Pending);
            Boxes().Single().FindChild<Button>(MessageBox.YES_PATH)!.onClick.Invoke();
            Assert.Equal([1], mAnswers);
        }
        finally
        {
            UpdateScreens.Reset();
        }
    }
}

public sealed class MessageBoxWithoutRootTests : IDisposable
{
    private readonly UiScene mScene = new(withRoot: false);

    public void Dispose() => mScene.Dispose();

    [Fact]
    public void Without_a_UI_root_Show_logs_an_error_and_the_prompt_stays_headless()
    {
        mScene.Boot();

        // Show returns normally without a root: the failure appears only in the error log and in
        // CanShow.
        MessageBox.Show("q", 3, null);

        Assert.False(MessageBox.CanShow());
        Assert.Contains(mScene.Errors, e => e.StartsWith("MessageBox: no UI root", StringComparison.Ordinal));
        Assert.Null(PreloadCommand.ShowPreloadView());
    }

    [Fact]
    public void Without_a_UI_root_the_splash_still_sends_Preload_after_2_5_seconds()
    {
        var sent = mScene.Boot();

        // Two frames of 1.2 seconds make 2.4, just short of the 2.5 second limit. The next 0.2
        // pass it, and the list returned by Boot, which fills as notifications are sent, then
        // holds exactly one entry.
        mScene.Engine.StepFrames(2, 1.2f);
        Assert.Empty(sent);
        mScene.Engine.Step(0.2f);

        Assert.Equal([NotiConst.PRELOAD], sent);
    }
}
