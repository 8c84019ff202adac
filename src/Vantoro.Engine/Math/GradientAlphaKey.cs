namespace Vantoro.Engine;

/// <summary>An opacity of a <see cref="Gradient"/> at a time in 0..1.</summary>
[Serializable]
public struct GradientAlphaKey : IGradientKey
{
    public float alpha;
    public float time;

    readonly float IGradientKey.Time => time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
