/*
 * Feeds RaylibWindowHost made-up environments and expects a refusal with the matching reason, then
 * confirms that the real DISPLAY is accepted.
 */
namespace Vantoro.Engine.Raylib.Tests;

public sealed class DisplayProbeTests
{
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        { "nothing set", null, null, "DISPLAY is not set" },
        { "only Wayland", null, "wayland-0", "needs X11" },
        { "server absent", ":54321", null, "does not answer" },
        { "empty DISPLAY", "", null, "DISPLAY is not set" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoUsableDisplayIsReportedWithItsReason(string _, string? display, string? wayland, string reason)
    {
        // A null case leaves its variable out, while an empty string is stored; both must give the
        // same reason.
        var env = new Dictionary<string, string>();
        if (display is not null) env["DISPLAY"] = display;
        if (wayland is not null) env["WAYLAND_DISPLAY"] = wayland;

        Assert.False(RaylibWindowHost.DisplayAvailable(env));
        Assert.Contains(reason, RaylibWindowHost.DisplayProblem(env));
    }

    [WindowFact]
    public void TheProcessDisplayAnswers()
    {
        // WindowFact skips this test when a display problem is reported, so DISPLAY is expected to
        // be set here.
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        Assert.True(RaylibWindowHost.DisplayAvailable(new Dictionary<string, string> { ["DISPLAY"] = display }));
    }
}
