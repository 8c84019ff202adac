using System.Numerics;
using GameFramework;
using Vantoro.Engine;
using Vantoro.Platform.Tweening;

namespace VT_Game;

/// <summary>
/// A stream of decorative objects flying horizontally from the start marker's x to the end marker's x at random
/// heights between the bottom and top markers: one after 0.1 s, then one every 0.05 s, each living 0.2 to 0.8 s.
/// </summary>
public class VTShowFlyingEccect001 : GFMonoBehaviour
{
    public GameObject[] models = Array.Empty<GameObject>();
    public Transform? start;
    public Transform? end;
    public Transform? top;
    public Transform? bottom;
    private float maxTime = 0.8f;
    private float minTime = 0.2f;
    [NonSerialized] private bool _warned;

    /// <summary>Where flights draw their template, height and duration from (tests make it repeatable).</summary>
    [NonSerialized] public Random random = Random.Shared;

    protected override void OnEnable() => InvokeRepeating(Flight, 0.1f, 0.05f);

    private void Flight()
    {
        if (models.Length == 0 || start is null || end is null || top is null || bottom is null || Array.Exists(models, m => m is null))
        {
            if (!_warned) EngineLog.LogWarning($"VTShowFlyingEccect001 '{name}' needs its templates and its four markers: nothing flies.");
            _warned = true;
            return;
        }
        var model = models[random.Next(models.Length)];
        var flyer = Instantiate(model);
        flyer.transform.SetParent(end, true);
        float low = bottom.position.Y, high = top.position.Y;
        float y = low + (float)random.NextDouble() * (high - low);
        flyer.transform.position = new Vector3(start.position.X, y, 0f);
        float duration = minTime + (float)random.NextDouble() * (maxTime - minTime);
        flyer.transform.TweenMove(new Vector3(end.position.X, y, 0f), duration);
        Destroy(flyer, duration);
    }
}
