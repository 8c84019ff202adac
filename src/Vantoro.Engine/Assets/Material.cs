namespace Vantoro.Engine;

/// <summary>How something is drawn: a shader name, a main texture and a tint colour.</summary>
public sealed class Material : EngineObject
{
    public Material(string shader = "Default")
    {
        this.shader = shader;
    }

    /// <summary>The shader the renderer backend picks by name.</summary>
    public string shader { get; set; }

    public Texture2D? mainTexture { get; set; }

    public Color color { get; set; } = Color.white;
}
