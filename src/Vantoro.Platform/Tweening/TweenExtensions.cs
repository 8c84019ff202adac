/*
 * Binds single properties of engine objects to tweens through getter and setter lambdas. Each
 * helper passes them to Tween.To or Tween.Shake, which hands the new tween to TweenManager, and
 * then calls SetTarget so that destruction and Tween.Kill(target) reach it. The start value is
 * read when the delay is over, not when the helper is called. The returned Tween can be chained
 * further with easing, delay, loops or callbacks.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Platform.Tweening;

/// <summary>
/// Ready-made tweens of engine objects; each targets the component it animates (dropped when it is destroyed) and
/// uses the default easing unless one is set. Rotations tween Euler angles as plain numbers (no shortest path).
/// </summary>
public static class TweenExtensions
{
    /// <summary>
    /// Changes made to the position during a delay count, because the getter runs only once the
    /// delay has passed.
    /// </summary>
    public static Tween TweenMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.position, v => t.position = v, endValue, duration).SetTarget(t);

    public static Tween TweenLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// Back easing can pass the end value: from 0 to 1 with out-back the scale peaks at about 1.1.
    /// </summary>
    public static Tween TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// From 350 to 10 degrees this turns 340 degrees backwards through 180; pass 370 to turn 20
    /// degrees forwards.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEulerAngles, float duration) =>
        Tween.To(() => t.eulerAngles, v => t.eulerAngles = v, endEulerAngles, duration).SetTarget(t);

    public static Tween TweenLocalRotate(this Transform t, Vector3 endEulerAngles, float duration) =>
        Tween.To(() => t.localEulerAngles, v => t.localEulerAngles = v, endEulerAngles, duration).SetTarget(t);

    public static Tween TweenAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Tween.To(() => t.anchoredPosition, v => t.anchoredPosition = v, endValue, duration).SetTarget(t);

    public static Tween TweenSizeDelta(this RectTransform t, Vector2 endValue, float duration) =>
        Tween.To(() => t.sizeDelta, v => t.sizeDelta = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// Swings are offsets from the captured localPosition, so other writes to it are overwritten
    /// meanwhile. With duration 0.5 and vibrato 10 there are 5 segments; at strength 1 the first
    /// peak lies between 0.4 and 0.8, after fading and the random shortening.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => t.localEulerAngles, v => t.localEulerAngles = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// Strength is added to the scale, not multiplied: scale 2 with strength 0.5 stays within 1.5
    /// to 2.5.
    /// </summary>
    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Fades the group's alpha.</summary>
    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.alpha, v => group.alpha = v, endAlpha, duration).SetTarget(group);

    /// <summary>Fades the graphic's colour alpha; red, green and blue are re-read at every step, so others may change them meanwhile.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tween.To(() => graphic.color.a, v => graphic.color = graphic.color.WithAlpha(v), endAlpha, duration).SetTarget(graphic);

    /// <summary>
    /// Alpha is animated too, and the whole colour is written at each step, so changes others make
    /// to any channel meanwhile are overwritten, unlike with TweenFade.
    /// </summary>
    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.color, v => graphic.color = v, endValue, duration).SetTarget(graphic);
}
