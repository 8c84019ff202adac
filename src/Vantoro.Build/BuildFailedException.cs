namespace Vantoro.Build;

/// <summary>Stops a build at a stage that found errors.</summary>
internal sealed class BuildFailedException(IEnumerable<BuildError> errors) : Exception("build refused")
{
    public IReadOnlyList<BuildError> Errors { get; } = errors.ToList();
}
