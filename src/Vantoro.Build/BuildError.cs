namespace Vantoro.Build;

/// <summary>Why a build was refused: the input file (relative to the game folder), the line when known, and the problem.</summary>
public sealed record BuildError(string File, int? Line, string Message)
{
    public override string ToString() => Line is { } l ? $"{File}:{l}: {Message}" : $"{File}: {Message}";
}
