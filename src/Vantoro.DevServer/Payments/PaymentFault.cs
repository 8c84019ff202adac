namespace Vantoro.DevServer.Payments;

/// <summary>
/// A fault the payment server injects into its answers on one endpoint. Everything set applies, in this order:
/// the delay, then the dropped connection, or the status, or the body in place of the real answer.
/// </summary>
public sealed record PaymentFault
{
    /// <summary>Waited before answering (a slow reply).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Abort the connection without an answer.</summary>
    public bool Drop { get; init; }

    /// <summary>Answer with this status and a short text.</summary>
    public int? Status { get; init; }

    /// <summary>Answer 200 with this text instead of the real answer (a wrong body).</summary>
    public string? Body { get; init; }

    /// <summary>Apply to this many requests, then remove itself; null applies until cleared.</summary>
    public int? Times { get; init; }
}
