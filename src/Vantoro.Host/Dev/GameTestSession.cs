using Vantoro.Host.LuaApi;
using Vantoro.Lua;

namespace Vantoro.Host.Dev;

/// <summary>
/// Runs one test file's tests inside a booted game, in order, each as a coroutine resumed between the frames it
/// steps. A test fails on a failed expectation, an error of its own, or any uncaught script error of the game
/// while it runs (what the error screen would have shown).
/// </summary>
public sealed class GameTestSession(LuaState lua, DevLoop loop, Action<int> stepFrames)
{
    public const string Module = "vantoro.dev.gametest";

    /// <summary>Loads <paramref name="code"/> (the test file's text, named <paramref name="fileName"/>) and runs its tests; each result goes to <paramref name="report"/> (name, null for a pass or the failure).</summary>
    public void Run(string fileName, string code, Action<string, string?> report)
    {
        loop.Errors.Dismiss();
        LuaScriptResources.Register(typeof(GameTestSession).Assembly);
        GameTestBinding.Register(lua);
        using var require = lua.GetFunction("require");
        using var runner = require?.LazyCall(Module)?.FirstOrDefault() as LuaTable;
        if (runner is null || lua.DoString(code, fileName) is null)
        {
            report(fileName, TakeError() ?? "the test file did not load");
            return;
        }
        using var count = runner["count"] as LuaFunction;
        using var name = runner["name"] as LuaFunction;
        using var start = runner["start"] as LuaFunction;
        using var resume = runner["resume"] as LuaFunction;
        var tests = Convert.ToInt32(count!.LazyCall()?.FirstOrDefault() ?? 0);
        for (int i = 1; i <= tests; i++)
        {
            var title = name!.LazyCall(i)?.FirstOrDefault() as string ?? $"test {i}";
            loop.Errors.Dismiss();
            start!.LazyCall(i);
            report(title, RunOne(resume!));
        }
    }

    private string? RunOne(LuaFunction resume)
    {
        while (true)
        {
            var result = resume.LazyCall();
            if (result is null) return TakeError() ?? "the test runner failed";
            switch (result.FirstOrDefault() as string)
            {
                case "pass":
                    return TakeError();
                case "step":
                    stepFrames(Math.Max(0, Convert.ToInt32(result.ElementAtOrDefault(1) ?? 1)));
                    if (TakeError() is { } error) return "the game failed while the test ran:\n" + error;
                    break;
                default:
                    return result.ElementAtOrDefault(1) as string ?? "failed";
            }
        }
    }

    private string? TakeError()
    {
        var error = loop.Errors.Error;
        loop.Errors.Dismiss();
        return error;
    }
}
