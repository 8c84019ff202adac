namespace Vantoro.Build.Tests;

/// <summary>A fact that needs the private 32-bit LuaJIT; skipped with the fix when it is absent.</summary>
public sealed class Lua32FactAttribute : FactAttribute
{
    public Lua32FactAttribute()
    {
        if (!Paths.HasLuaJit32) Skip = "The private 32-bit LuaJIT is absent: run scripts/setup-luajit32.";
    }
}
