using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>Enlarges its object on screens narrower than 9:16, once, when it starts.</summary>
public class ScreenAdjustor : Behaviour
{
    public const float ReferenceAspect = 0.5625f;

    protected override void Start()
    {
        if (Screen.height <= 0) return;
        float aspect = (float)Screen.width / Screen.height;
        if (aspect >= ReferenceAspect) return;
        float s = ReferenceAspect / aspect;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
