/*
 * Keeps one ordered log of the notification names it handles and of its own registration and
 * removal, so a test can assert delivery and lifecycle order together.
 */
using Vantoro.Platform;

namespace Vantoro.Platform.Tests.Notifications;

internal sealed class RecordingMediator(string name, params string[] interests) : Mediator(name, "view of " + name)
{
    public List<string> Events { get; } = [];

    public override IEnumerable<string> ListNotificationInterests() => interests;

    public override void HandleNotification(Notification notification) => Events.Add(notification.Name);

    public override void OnRegister() => Events.Add("registered");

    public override void OnRemove() => Events.Add("removed");
}
