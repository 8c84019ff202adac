using Vantoro.Engine.Raylib;

namespace Vantoro.Engine.Raylib.Tests;

/// <summary>A test that needs a window: skipped, with the reason, where no display answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (RaylibWindowHost.DisplayProblem() is { } problem) Skip = problem + " Run the tests under xvfb-run.";
    }
}
