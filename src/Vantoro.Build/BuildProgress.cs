namespace Vantoro.Build;

/// <summary>One step of a build: what is being done, and how far the whole build is (done of total steps).</summary>
public readonly record struct BuildProgress(string Step, int Done, int Total);
