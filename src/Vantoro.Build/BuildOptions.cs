namespace Vantoro.Build;

/// <summary>What to build from where. Paths may be relative to the current folder.</summary>
public sealed class BuildOptions
{
    /// <summary>The game folder (Setting.xml, AssetConfig.txt, ServerConfig.txt, Assets/, Lua/, Patch/).</summary>
    public required string GameFolder { get; init; }

    /// <summary>The output folder, laid out as <see cref="BuildLayout"/> says (only its "published" folder goes to a server).</summary>
    public required string OutputFolder { get; init; }

    /// <summary>The platform folder name of the remote resource folder.</summary>
    public string Os { get; init; } = "android";

    /// <summary>The 64-bit LuaJIT that compiles the "lua64" bundles.</summary>
    public string LuaJit64 { get; init; } = "/usr/bin/luajit";

    /// <summary>The private 32-bit LuaJIT folder (as installed by scripts/setup-luajit32); null = look for ".tools/luajit32" above the game folder and the current folder.</summary>
    public string? LuaJit32Folder { get; init; }

    /// <summary>The EC private key (PEM) that signs the remote version files; null = a development key in the output's private folder. Refused inside the published folder or the installed package.</summary>
    public string? SigningKeyFile { get; init; }

    /// <summary>The resource server's port laid over the game's setting file and server configuration; null = as the game has it.</summary>
    public int? ResourcePort { get; init; }

    /// <summary>The order and verification server's port laid over the server configuration's addresses; null = as the game has it.</summary>
    public int? PaymentPort { get; init; }

    /// <summary>The game server's port published in the server configuration; null = as the game has it.</summary>
    public int? GamePort { get; init; }

    /// <summary>Reports each step; null = quiet.</summary>
    public Action<BuildProgress>? Progress { get; init; }
}
