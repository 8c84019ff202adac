/*
 * Passes the body of each progress or finish notification to the PreloadView as its Data, which
 * the view's CommitData later reads.
 */
using Vantoro.Host.App;
using Vantoro.Platform;

namespace Vantoro.Host.Ui;

/// <summary>Feeds the boot progress view from the facade's progress notifications.</summary>
public class PreloadMediator : Mediator
{
    public new const string NAME = "PreloadMediator";

    public PreloadMediator(object? view) : base(NAME, view) { }

    private PreloadView? View => ViewComponent as PreloadView;

    public override IEnumerable<string> ListNotificationInterests() => [NotiConst.UPDATE_PROGRESS, NotiConst.UPDATE_FINISH];

    public override void HandleNotification(Notification notification)
    {
        if (notification.Name is not (NotiConst.UPDATE_PROGRESS or NotiConst.UPDATE_FINISH)) return;
        // Without a live PreloadView the notification is dropped; the body's type is left for
        // CommitData to check.
        if (View is { IsDestroyed: false } view) view.Data = notification.Body;
    }
}
