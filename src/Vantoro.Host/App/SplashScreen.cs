using System.Collections;
using Vantoro.Engine;

namespace Vantoro.Host.App;

/// <summary>
/// The splash's timeline on the main object: shown for <see cref="Duration"/> seconds of engine time
/// (0.5 s fade in, 1.5 s shown, 0.5 s fade out), then gone and "Preload" is sent.
/// Until the UI layers exist it runs without a view.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    public const float FadeIn = 0.5f;
    public const float FadeOutDelay = 2f;
    public const float FadeOut = 0.5f;
    public const float Duration = FadeOutDelay + FadeOut;

    private AppFacade? mFacade;

    public static void Show(AppFacade facade)
    {
        var main = facade.MainObject ?? throw new InvalidOperationException("The splash needs the facade's main object.");
        var splash = main.AddComponent<SplashScreen>();
        splash.mFacade = facade;
        splash.StartCoroutine(splash.Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(Duration);
        Destroy(this);
        mFacade!.SendNotification(NotiConst.PRELOAD);
    }
}
