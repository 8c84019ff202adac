namespace Vantoro.Engine;

/// <summary>Something drawn in the world under the camera, before the canvases; lower <see cref="sortingOrder"/> draws first.</summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] public int sortingOrder { get; set; }

    protected override void OnEnable()
    {
        var ui = UISystem.Require();
        if (!ui.renderers.Contains(this)) ui.renderers.Add(this);
    }

    protected override void OnDisable() => UISystem.Current?.renderers.Remove(this);
}
