using Vantoro.Platform;

namespace Vantoro.Platform.Tests.Notifications;

/// <summary>Records every command object and the notification it ran for.</summary>
internal sealed class RecordingCommand : SimpleCommand
{
    public static readonly List<(RecordingCommand Command, Notification Notification)> Runs = [];

    public override void Execute(Notification notification) => Runs.Add((this, notification));
}
