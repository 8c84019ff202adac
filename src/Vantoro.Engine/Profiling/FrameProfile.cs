namespace Vantoro.Engine;

/// <summary>One measured frame: its number and the time spent in each <see cref="FramePart"/>, in seconds.</summary>
public sealed class FrameProfile(long ticksPerSecond)
{
    public static readonly int PartCount = Enum.GetValues<FramePart>().Length;

    internal readonly long[] ticks = new long[PartCount];
    internal long totalTicks;

    public int Frame { get; internal set; }

    public double Seconds(FramePart part) => ticks[(int)part] / (double)ticksPerSecond;

    /// <summary>The whole frame: by construction the sum of its parts.</summary>
    public double TotalSeconds => totalTicks / (double)ticksPerSecond;

    internal void CopyFrom(FrameProfile other)
    {
        Array.Copy(other.ticks, ticks, ticks.Length);
        totalTicks = other.totalTicks;
        Frame = other.Frame;
    }
}
