namespace Vantoro.Build;

/// <summary>The outcome of a build: errors (nothing is written when there are any), the output files written and how many scripts were compiled.</summary>
public sealed class BuildResult
{
    public List<BuildError> Errors { get; } = new();

    /// <summary>Output files (relative to the output folder, "/"-separated) that were written because they were new or changed.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Deleted outputs that the game no longer produces.</summary>
    public List<string> Deleted { get; } = new();

    /// <summary>Scripts compiled by LuaJIT in this build (the rest came from the build cache).</summary>
    public int ScriptsCompiled { get; set; }

    /// <summary>The resource version from Setting.xml.</summary>
    public string Version { get; set; } = "";

    public bool Success => Errors.Count == 0;
}
