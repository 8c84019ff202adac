namespace Vantoro.Lua.Tests;

/// <summary>A fresh state whose error log is kept for assertions.</summary>
public sealed class TestLua : IDisposable
{
    public TestLua(LuaFileLoader? loader = null)
    {
        State = new LuaState(loader ?? new LuaFileLoader());
        State.Log = Errors.Add;
    }

    public LuaState State { get; }
    public List<string> Errors { get; } = [];

    /// <summary>Runs code that must succeed and returns its first result.</summary>
    public object? Eval(string code)
    {
        var results = State.DoString(code, "test");
        Assert.True(results != null, "Lua failed: " + string.Join("\n", Errors));
        return results!.Length > 0 ? results[0] : null;
    }

    /// <summary>Runs code that must fail and returns the logged error.</summary>
    public string Fail(string code)
    {
        Errors.Clear();
        Assert.Null(State.DoString(code, "test"));
        return Assert.Single(Errors);
    }

    public void Dispose() => State.Dispose();
}
