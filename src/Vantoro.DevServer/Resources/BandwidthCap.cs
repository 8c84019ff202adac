using System.Diagnostics;

namespace Vantoro.DevServer.Resources;

/// <summary>Paces body writes so that all of them together stay under a rate: each write books its slot on one shared line.</summary>
internal sealed class BandwidthCap(long bytesPerSecond)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly object gate = new();
    private double lineFreeAt;

    /// <summary>Waits until <paramref name="bytes"/> would have passed the line after everything booked before them.</summary>
    public Task TakeAsync(int bytes, CancellationToken cancel)
    {
        double wait;
        lock (gate)
        {
            var now = clock.Elapsed.TotalSeconds;
            lineFreeAt = Math.Max(lineFreeAt, now) + (double)bytes / bytesPerSecond;
            wait = lineFreeAt - now;
        }
        return wait > 0.001 ? Task.Delay(TimeSpan.FromSeconds(wait), cancel) : Task.CompletedTask;
    }
}
