using Vantoro.Host.LuaHost;

namespace Vantoro.Host.Dev;

/// <summary>The development script loader: a game folder's Lua sources, read afresh on every require, and nothing else from disk.</summary>
public sealed class SourceLoader : LuaLoader
{
    public SourceLoader(string scriptsFolder)
    {
        BundleMode = false;
        foreach (var folder in SearchPaths.ToArray()) RemoveSearchPath(folder);
        AddSearchPath(scriptsFolder);
    }

    public override byte[]? ReadFile(string fileName) => FindFile(fileName) is { } path ? File.ReadAllBytes(path) : null;
}
