namespace Vantoro.Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time in 0..1 (its alpha is ignored: alpha has keys of its own).</summary>
[Serializable]
public struct GradientColorKey : IGradientKey
{
    public Color color;
    public float time;

    readonly float IGradientKey.Time => time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
