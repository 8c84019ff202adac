/*
 * Names the curves that EaseAction.GetEaseAction switches on; values count up implicitly from
 * Linear at 0, so inserting one renumbers those after it.
 */
namespace EasyAnimationSpace;

/// <summary>The easing curves of <see cref="EaseAction"/>.</summary>
public enum EaseActionMethod
{
    Linear, Spring,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBounce, OutBounce, InOutBounce,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
}
