using System.Numerics;
using Vantoro.Engine;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.Widgets;

/// <summary>
/// A tilted disk of three sectors, 120 degrees apart, each holding a ball mixer. <see cref="Left"/> and
/// <see cref="Right"/> turn it one sector; every frame the sectors are scaled by their depth between the front and
/// back markers, the front one is drawn on top and only its mixer's balls move under physics.
/// </summary>
public class Disk : Behaviour
{
    public Transform[] childs = Array.Empty<Transform>();
    public RigidBodyBallRoot[] childController = Array.Empty<RigidBodyBallRoot>();
    public Transform? f;
    public Transform? b;
    private int angle;
    private float current;
    [NonSerialized] private bool _warned;

    /// <summary>The sector shown in front this frame (−1 before the first frame).</summary>
    public int FrontIndex { get; private set; } = -1;

    /// <summary>Turns one sector to the left; returns the new target angle.</summary>
    public int Left() => Turn(120);

    /// <summary>Turns one sector to the right; returns the new target angle.</summary>
    public int Right() => Turn(-120);

    private int Turn(int by)
    {
        angle += by;
        Tween.To(() => current, OnMove, angle, 0.5f).SetTarget(this);
        return angle;
    }

    /// <summary>Shows the disk turned by <paramref name="v"/> degrees, its sectors kept upright.</summary>
    private void OnMove(float v)
    {
        current = v;
        transform.localEulerAngles = new Vector3(50f, 0f, v);
        foreach (var sector in childs)
            if (sector is not null) sector.rotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (f is null || b is null)
        {
            Warn("has no front or back marker");
            return;
        }
        float front = f.position.Z, d = front - b.position.Z;
        if (d == 0f || !float.IsFinite(d))
        {
            Warn("has its front and back markers at the same depth");
            return;
        }
        int kept = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < childs.Length; i++)
        {
            var sector = childs[i];
            if (sector is null) continue;
            float t = Math.Min((front - sector.position.Z) / d, 1f);
            sector.localScale = new Vector3(1f - 0.4f * t);
            if (sector.Find("Text") is { } label) label.localScale = new Vector3(1f + 0.6f * t);
            if (t < best)
            {
                best = t;
                kept = i;
            }
        }
        FrontIndex = kept;
        for (int j = 0; j < childs.Length; j++)
        {
            if (childs[j] is not { } sector) continue;
            bool isFront = j == kept;
            if (sector.GetComponent<Canvas>() is { } canvas)
            {
                canvas.overrideSorting = true;
                canvas.sortingOrder = isFront ? 3 : 1;
            }
            if (j < childController.Length && childController[j] is { } mixer) mixer.SetInFront(isFront);
        }
    }

    private void Warn(string problem)
    {
        if (_warned) return;
        _warned = true;
        EngineLog.LogWarning($"Disk '{name}' {problem}: its sectors are not arranged.");
    }
}
