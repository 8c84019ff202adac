using System.Collections;
using System.Numerics;
using Vantoro.Engine;

namespace EasyAnimationSpace;

/// <summary>
/// Plays an easing animation of its own object as a task of the frame loop: passes of <see cref="animationTime"/>
/// seconds, reversed, there and back (<see cref="isBack"/>) or looping, from the state recorded when the component was
/// first enabled. Subclasses fill in the four steps: set-up, update with the progress, pass start and restore.
/// </summary>
public abstract class EasyAnimationTemplateMethod : Behaviour
{
    public bool isAutoPlay;
    public bool isReverse;
    public bool isBack;
    public bool isLoop;
    public EaseActionMethod easetype = EaseActionMethod.Linear;
    public float animationTime = 0.25f;
    [NonSerialized] public float animationNowTime;
    [NonSerialized] public EaseAinmationDrive? ead;
    [NonSerialized] public Vector3 initPostion, initRotation, initScale;
    [NonSerialized] public float playSpeed = 1;
    [NonSerialized] public bool isInit;
    [NonSerialized] public bool isPlaying;
    [NonSerialized] public List<System.Action> start_Actions = new();
    [NonSerialized] public List<System.Action> end_Actions = new();
    [NonSerialized] private Coroutine? mTask;

    public void Play()
    {
        if (isPlaying || !isActiveAndEnabled) return;
        isPlaying = true;
        Call(start_Actions);
        mTask = StartCoroutine(Playback());
    }

    /// <summary>Puts the animated property back to its recorded state, then plays.</summary>
    public void rPlay()
    {
        Rese();
        Play();
    }

    public void Stop()
    {
        if (!isPlaying) return;
        EndTask();
        Finish();
    }

    public void initAction()
    {
        initPostion = transform.localPosition;
        initRotation = transform.localEulerAngles;
        initScale = transform.localScale;
    }

    public void addListener(System.Action e, PlayActionType type) => (type == PlayActionType.On_Start ? start_Actions : end_Actions).Add(e);

    public void removeListener(System.Action e, PlayActionType type) => (type == PlayActionType.On_Start ? start_Actions : end_Actions).Remove(e);

    protected override void OnEnable()
    {
        if (!isInit)
        {
            initAction();
            Easy_Animation_Awake();
            isInit = true;
        }
        if (isAutoPlay) rPlay();
    }

    protected override void OnDisable()
    {
        if (!isPlaying) return;
        EndTask();
        Finish();
    }

    protected virtual void Easy_Animation_Awake() { }

    /// <summary>Shows the animation at progress <paramref name="progress"/>; false ends the pass.</summary>
    protected virtual bool PrimitiveOperation_UpDate(float progress) => false;

    protected virtual void PrimitiveOperation_Start() { }

    /// <summary>Restores the recorded local scale, rotation and position.</summary>
    protected virtual void Rese()
    {
        transform.localScale = initScale;
        transform.localEulerAngles = initRotation;
        transform.localPosition = initPostion;
    }

    private IEnumerator Playback()
    {
        do
        {
            Rese();
            PrimitiveOperation_Start();
            animationNowTime = 0;
            playSpeed = 1;
            PrimitiveOperation_UpDate(0);
            while (true)
            {
                float p = animationTime > 0 ? animationNowTime / animationTime : 1f;
                bool going = PrimitiveOperation_UpDate(isReverse ? 1 - p : p);
                yield return null;
                if (!going) break;
                animationNowTime += Time.deltaTime * playSpeed;
                if (isBack)
                {
                    if (playSpeed > 0 && animationNowTime >= animationTime)
                    {
                        animationNowTime = animationTime - 0.01f;
                        playSpeed = -1;
                    }
                    else if (playSpeed < 0 && animationNowTime <= 0)
                    {
                        animationNowTime = 0;
                        yield return null;
                        break;
                    }
                }
                else if (playSpeed <= 0) playSpeed = 1;
                if (animationNowTime >= animationTime)
                {
                    yield return null;
                    break;
                }
            }
        } while (isLoop);
        mTask = null;
        Finish();
        yield return null;
    }

    private void EndTask()
    {
        if (mTask is not null) StopCoroutine(mTask);
        mTask = null;
    }

    private void Finish()
    {
        if (isBack)
        {
            animationNowTime = isReverse ? animationTime : 0;
            PrimitiveOperation_UpDate(isReverse ? 1 : 0);
        }
        else
        {
            animationNowTime = isReverse ? 0 : animationTime;
            PrimitiveOperation_UpDate(isReverse ? 0 : 1);
        }
        isPlaying = false;
        Call(end_Actions);
    }

    // A copy, so a callback may add or remove listeners.
    private static void Call(List<System.Action> actions)
    {
        foreach (var action in actions.ToArray()) action();
    }
}
