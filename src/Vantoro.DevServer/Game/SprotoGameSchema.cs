using Vantoro.Sproto;

namespace Vantoro.DevServer.Game;

/// <summary>
/// The schema of the server's sproto protocols, from game.sproto beside this file. The Lua client ships its own
/// copy in game/Lua/net/gameproto.lua; a test keeps the two equal.
/// </summary>
public static class SprotoGameSchema
{
    /// <summary>The verb of every sproto frame: its payload is "sproto|" followed by one packed packet.</summary>
    public const string Verb = "sproto";

    /// <summary>The header type of every packet.</summary>
    public const string PackageType = "package";

    /// <summary>The schema text, read from game.sproto (embedded in this assembly).</summary>
    public static string Text { get; } = ReadSchema();

    public static SprotoSchema Schema { get; } = SprotoSchema.Parse(Text);

    private static string ReadSchema()
    {
        using var stream = typeof(SprotoGameSchema).Assembly.GetManifestResourceStream("game.sproto")
            ?? throw new InvalidOperationException("game.sproto is not embedded in the dev server");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
