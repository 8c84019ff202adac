namespace Vantoro.Benchmarks.Net;

/// <summary>One memory reading of the socket load run, taken after a full collection: live managed bytes, the GC's committed memory and the process working set.</summary>
public sealed record SocketLoadSample(double Seconds, long Sent, long Received, int Queued, long ManagedBytes, long CommittedBytes, long WorkingSetBytes);
