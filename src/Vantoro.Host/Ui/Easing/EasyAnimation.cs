/*
 * Applies eased progress to one property of its object, chosen by mode. The base class drives it:
 * Easy_Animation_Awake runs once at first enable, then each pass calls Rese,
 * PrimitiveOperation_Start and PrimitiveOperation_UpDate per frame. Start and restore values come
 * from the init fields the base records, except for Fade, which uses startAlpha.
 */
using System.Numerics;
using Vantoro.Engine;

namespace EasyAnimationSpace;

/// <summary>An easing animation that enlarges, moves, fades or rotates its object (<see cref="mode"/>).</summary>
public class EasyAnimation : EasyAnimationTemplateMethod
{
    public enum ModeEnum { Enlarge, Move, Fade, Rotate }

    public ModeEnum mode = ModeEnum.Enlarge;
    public Vector3 rectSize = Vector3.One;
    /// <summary>
    /// An offset from the starting position, whereas rectSize and lastRotation are absolute
    /// targets.
    /// </summary>
    public Vector3 vector_To;
    [NonSerialized] public Vector3 nowPos;
    public float startAlpha;
    public float endAlpha;
    public Graphic? image;
    /// <summary>
    /// Set only when a graphic was found in Fade mode at first enable.
    /// </summary>
    [NonSerialized] public bool isImage;
    public Vector3 lastRotation;

    protected override void Easy_Animation_Awake()
    {
        if (mode != ModeEnum.Fade) return;
        image = GetComponent<Graphic>();
        if (image is null) return;
        SetAlpha(startAlpha);
        isImage = true;
    }

    protected override void PrimitiveOperation_Start()
    {
        ead = new EaseAinmationDrive(1, 0, 1, easetype);
        // Rese has just run, so in Move mode this is the recorded position.
        nowPos = transform.localPosition;
    }

    protected override bool PrimitiveOperation_UpDate(float progress)
    {
        // Back, Elastic and Spring curves can take e outside 0..1, overshooting the target.
        float e = (ead ??= new EaseAinmationDrive(1, 0, 1, easetype)).getProgress(progress);
        switch (mode)
        {
            case ModeEnum.Enlarge: transform.localScale = initScale + (rectSize - initScale) * e; break;
            case ModeEnum.Move: transform.localPosition = nowPos + vector_To * e; break;
            case ModeEnum.Fade:
                // False ends the pass, as there is nothing to fade.
                if (!isImage) return false;
                SetAlpha(startAlpha + (endAlpha - startAlpha) * e);
                break;
            case ModeEnum.Rotate: transform.localEulerAngles = initRotation + (lastRotation - initRotation) * e; break;
        }
        return true;
    }

    /// <summary>
    /// Restores only the property this mode animates, leaving the others untouched.
    /// </summary>
    protected override void Rese()
    {
        switch (mode)
        {
            case ModeEnum.Enlarge: transform.localScale = initScale; break;
            case ModeEnum.Move: transform.localPosition = initPostion; break;
            case ModeEnum.Fade: if (isImage) SetAlpha(startAlpha); break;
            case ModeEnum.Rotate: transform.localEulerAngles = initRotation; break;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (image is { IsDestroyed: false } g) g.color = g.color.WithAlpha(alpha);
    }
}
