namespace Vantoro.Engine;

/// <summary>What a gradient reads of either kind of key.</summary>
internal interface IGradientKey
{
    float Time { get; }
}
