using Vantoro.Platform;

namespace Vantoro.Platform.Tests.Notifications;

/// <summary>A private facade per test, so tests never share registrations.</summary>
internal sealed class TestFacade : Facade
{
    public bool ControllerSetUpRan { get; private set; }

    protected override void InitializeController()
    {
        base.InitializeController();
        ControllerSetUpRan = true;
        RegisterCommand<RecordingCommand>("Boot");
    }
}
