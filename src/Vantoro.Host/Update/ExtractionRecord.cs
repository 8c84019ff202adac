namespace Vantoro.Host.Update;

/// <summary>
/// What the extraction worker's receiver hands to the update flow: written on the worker thread, read once per
/// frame on the main thread, so every field is volatile (a float, a bool and a reference are each read whole).
/// </summary>
public sealed class ExtractionRecord
{
    public volatile float progress;
    public volatile bool isFinish;

    /// <summary>The error that ended the job, or null; set instead of <see cref="isFinish"/> when the extraction failed.</summary>
    public volatile string? failure;
}
