/*
 * Checks the preload view together with its mediator: progress notifications go through the facade
 * to the mediator, which hands their data to the view's label, percentage and bar. The constructor
 * boots the scene and shows the view but steps no frame, so each test begins with a view that has
 * not started. Tests of a running view step once first. That difference matters, because data sent
 * before the start is drawn with the first frame, while later data is drawn at once.
 */
using System.Text.RegularExpressions;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Ui;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Ui;

public sealed class PreloadViewTests : IDisposable
{
    private readonly UiScene mScene = new();
    private readonly PreloadView mView;

    public PreloadViewTests()
    {
        mScene.Boot();
        mView = PreloadCommand.ShowPreloadView()!;
    }

    public void Dispose() => mScene.Dispose();

    private Text Label => mView.FindChild<Text>(PreloadView.SLIDER_TEXT_PATH)!;
    private Text Percent => mView.FindChild<Text>(PreloadView.TEXT_PATH)!;
    private Slider Bar => mView.FindChild<Slider>(PreloadView.SLIDER_PATH)!;

    /// <summary>
    /// Keeps just the number, so the tests accept "46%" and "46 %" alike. Text of another shape
    /// fails the comparison that follows.
    /// </summary>
    private static string Digits(string percent) => Regex.Match(percent, @"^(\d+)\s?%$").Groups[1].Value;

    [Fact]
    public void The_view_hangs_under_the_UI_root_above_the_layers_with_its_mediator_registered()
    {
        Assert.Same(mScene.Layers.UIRoot, mView.transform.parent);
        // A higher sibling index places the view after the effect layer, and so above it.
        Assert.True(mView.transform.GetSiblingIndex() > mScene.Layers.UIEffect.GetSiblingIndex());
        var mediator = Assert.IsType<PreloadMediator>(mScene.Facade.RetrieveMediator(PreloadMediator.NAME));
        Assert.Same(mView, mediator.ViewComponent);
        Assert.Equal([NotiConst.UPDATE_PROGRESS, NotiConst.UPDATE_FINISH], mediator.ListNotificationInterests());
    }

    [Fact]
    public void Two_progress_notifications_before_the_start_redraw_once_with_the_second_values()
    {
        var data = new PreloadViewData { label = "正在检查资源", progress = 0.1f };
        mScene.Facade.SendNotification(NotiConst.UPDATE_PROGRESS, data);
        data.label = "正在下载更新资源";
        data.progress = 0.456f;
        mScene.Facade.SendNotification(NotiConst.UPDATE_PROGRESS, data);
        // Taken after both notifications and before the first frame, so the later difference of
        // one shows that the two updates cost a single redraw.
        var rebuilds = Label.RebuildCount;

        mScene.Engine.Step(0.016f);

        Assert.Equal("正在下载更新资源...", Label.text);
        // 0.456 is 45.6 percent and shows as 46, so the value is rounded, not cut off.
        Assert.Equal("46", Digits(Percent.text));
        Assert.Equal(0.456f, Bar.value);
        Assert.Equal(rebuilds + 1, Label.RebuildCount);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.456f, "46")]
    [InlineData(1f, "100")]
    public void A_started_view_follows_UpdateProgress_at_once_label_percentage_and_bar_fill(float progress, string percent)
    {
        mScene.Engine.Step(0.016f);

        mScene.Facade.SendNotification(NotiConst.UPDATE_PROGRESS, new PreloadViewData { label = "正在解压资源", progress = progress });

        // Label, percentage and bar are checked before the next step, since a started view must
        // redraw within the notification itself. The fill's width is read only after a further
        // frame.
        Assert.Equal("正在解压资源...", Label.text);
        Assert.Equal(percent, Digits(Percent.text));
        Assert.Equal(progress, Bar.value);
        mScene.Engine.Step(0.016f);
        var fill = Bar.fillRect!;
        var track = ((RectTransform)fill.parent!).rect.width;
        Assert.Equal(track * progress, fill.rect.width, 3);
    }

    [Fact]
    public void UpdateFinish_redraws_and_any_other_notification_leaves_the_view_untouched()
    {
        mScene.Engine.Step(0.016f);
        mScene.Facade.SendNotification(NotiConst.UPDATE_FINISH, new PreloadViewData { label = "完成", progress = 1f });
        Assert.Equal("完成...", Label.text);

        var mediator = mScene.Facade.RetrieveMediator(PreloadMediator.NAME)!;
        // Goes straight to the mediator with a name outside its interests, so the mediator's own
        // check of the name is what keeps 0.2 from reaching the bar.
        mediator.HandleNotification(new Vantoro.Platform.Notification("Other", new PreloadViewData { label = "x", progress = 0.2f }));

        Assert.Equal("完成...", Label.text);
        Assert.Equal(1f, Bar.value);
    }

    /// <summary>
    /// The object has no child parts. Data is set both before and after the start, yet the error
    /// may appear only once and neither assignment may throw.
    /// </summary>
    [Fact]
    public void A_view_missing_its_parts_logs_one_error_and_ignores_progress()
    {
        var broken = new GameObject("Broken", typeof(RectTransform)).AddComponent<PreloadView>();
        broken.Data = new PreloadViewData { label = "x", progress = 0.5f };

        mScene.Engine.Step(0.016f);
        broken.Data = new PreloadViewData { label = "y", progress = 0.7f };

        Assert.Single(mScene.Errors, e => e.Contains("PreloadView 'Broken' lacks a part", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_command_removes_the_view_and_its_mediator()
    {
        mScene.Engine.Step(0.016f);

        new StartupCommand().Execute(new Vantoro.Platform.Notification(NotiConst.STARTUP));
        // The view counts as destroyed only after a frame has passed, so the step comes before the
        // check.
        mScene.Engine.Step(0.016f);

        Assert.True(mView.IsDestroyed);
        Assert.False(mScene.Facade.HasMediator(PreloadMediator.NAME));
    }
}
