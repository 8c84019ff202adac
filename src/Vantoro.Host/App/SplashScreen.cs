using Vantoro.Engine;
using Vantoro.Host.Ui;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.App;

/// <summary>
/// The splash copy under the UI root: its "Group" fades in over 0.5 s, stays, fades out over 0.5 s after 2 s;
/// then the copy is destroyed and "Preload" is sent. Without a UI root or template the same 2.5 s pass with
/// nothing shown, so a headless boot goes on.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    public const string TEMPLATE = "SplashView";
    public const string GROUP_PATH = "Group";
    public const float FadeIn = 0.5f;
    public const float FadeOutDelay = 2f;
    public const float FadeOut = 0.5f;
    public const float Duration = FadeOutDelay + FadeOut;

    [NonSerialized] private AppFacade? mFacade;
    [NonSerialized] private bool mDone;

    /// <summary>Shows the splash under the layer manager's UI root and gives its copy (null when nothing could be shown).</summary>
    public static GameObject? Show(AppFacade facade, LayerManager? layers)
    {
        ArgumentNullException.ThrowIfNull(facade);
        var template = layers is { HasRoot: true } ? BuiltinResources.LoadTemplate(TEMPLATE) : null;
        if (template is null)
        {
            Util.LogWarning("Splash: no UI root or template; the splash passes without a view.");
            Wait(Duration).OnComplete(() => facade.SendNotification(NotiConst.PRELOAD));
            return null;
        }
        var copy = EngineObject.Instantiate(template, layers!.UIRoot);
        var splash = copy.AddComponent<SplashScreen>();
        splash.mFacade = facade;
        var group = Util.Get<CanvasGroup>(copy, GROUP_PATH);
        if (group is null)
        {
            Util.LogError($"Splash: the template \"{TEMPLATE}\" has no \"{GROUP_PATH}\" with a CanvasGroup; the splash shows without fading.");
            Wait(Duration).SetTarget(copy).OnComplete(splash.Finish);
            return copy;
        }
        group.alpha = 0f;
        Tween.To(() => group.alpha, a => group.alpha = a, 1f, FadeIn).SetTarget(group);
        Tween.To(() => group.alpha, a => group.alpha = a, 0f, FadeOut).SetDelay(FadeOutDelay).SetTarget(group).OnComplete(splash.Finish);
        return copy;
    }

    private static Tween Wait(float seconds) => Tween.To(static () => 0f, static _ => { }, 1f, seconds);

    private void Finish()
    {
        if (mDone) return;
        mDone = true;
        Destroy(gameObject);
        mFacade?.SendNotification(NotiConst.PRELOAD);
    }
}
