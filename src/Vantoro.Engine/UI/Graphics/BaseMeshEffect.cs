namespace Vantoro.Engine;

/// <summary>A component that rewrites the mesh of the graphic on its object after the graphic built it (gradients, outlines).</summary>
public abstract class BaseMeshEffect : Behaviour
{
    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>Rewrites the vertices; called on each rebuild of the graphic while this effect is enabled, in component order.</summary>
    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnable() => graphic?.SetVerticesDirty();

    protected override void OnDisable() => graphic?.SetVerticesDirty();
}
