using System.Runtime.CompilerServices;

namespace Vantoro.Host.Tests.LuaNet;

/// <summary>Source-tree folders the network tests read: their own Lua scripts, the game's scripts and the server's schema.</summary>
internal static class LuaNetPaths
{
    public static string Tests { get; } = Here();

    public static string Repository { get; } = Path.GetFullPath(Path.Combine(Tests, "..", "..", ".."));

    /// <summary>The game's script folder: "net.network" is read from net/network.lua there.</summary>
    public static string GameLua { get; } = Path.Combine(Repository, "game", "Lua");

    public static string SchemaFile { get; } = Path.Combine(Repository, "src", "Vantoro.DevServer", "Game", "game.sproto");

    private static string Here([CallerFilePath] string source = "") => Path.GetDirectoryName(source)!;
}
