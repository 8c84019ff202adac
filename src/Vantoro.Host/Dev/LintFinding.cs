namespace Vantoro.Host.Dev;

/// <summary>One finding of the lint: the script (relative to the scripts folder), its line and column, the check's code and its text.</summary>
public sealed record LintFinding(string File, int Line, int Column, string Code, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: ({Code}) {Message}";
}
