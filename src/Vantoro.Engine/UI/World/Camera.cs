using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// An orthographic camera over the world sprites: it shows <see cref="orthographicSize"/> world units above and
/// below its position (the screen's height is twice that), centred on the screen. Screen points are pixels with
/// the origin at the bottom-left; a screen point's z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _orthographicSize = 5f;

    /// <summary>Half the visible height in world units (positive).</summary>
    [SerializeField]
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The orthographic size must be a positive number.");
    }

    /// <summary>Always true: only orthographic projection is supported.</summary>
    public bool orthographic => true;

    [SerializeField] public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, or null.</summary>
    public static Camera? main
    {
        get
        {
            var ui = UISystem.Current;
            if (ui is null) return null;
            Camera? first = null;
            foreach (var c in ui.cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => Screen.height / (2f * _orthographicSize);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float ppu = pixelsPerUnit;
        return new Vector3(view.X * ppu + Screen.width / 2f, view.Y * ppu + Screen.height / 2f, view.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float ppu = pixelsPerUnit;
        var view = new Vector3((screen.X - Screen.width / 2f) / ppu, (screen.Y - Screen.height / 2f) / ppu, screen.Z);
        return transform.position + Vector3.Transform(view, transform.rotation);
    }

    protected override void OnEnable()
    {
        var ui = UISystem.Require();
        if (!ui.cameras.Contains(this)) ui.cameras.Add(this);
    }

    protected override void OnDisable() => UISystem.Current?.cameras.Remove(this);
}
