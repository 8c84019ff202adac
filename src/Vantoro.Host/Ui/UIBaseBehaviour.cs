using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>A component bound to a data object with the views' protocol: set the data, invalidate, commit once started.</summary>
public class UIBaseBehaviour : Behaviour
{
    private object? mData;
    // A copy of a started component has not started itself.
    [NonSerialized] private bool mIsStart;
    private bool mInvalidate;

    public virtual object? Data
    {
        get => mData;
        set
        {
            mData = value;
            Invalidate();
        }
    }

    /// <summary>True once the component has started.</summary>
    public bool IsStarted => mIsStart;

    protected override void Start()
    {
        mIsStart = true;
        OnValidate();
    }

    protected override void OnDestroy() { }

    protected virtual void CommitData() { }

    protected virtual void OnValidate()
    {
        if (!mInvalidate) return;
        mInvalidate = false;
        CommitData();
    }

    public virtual void Invalidate()
    {
        mInvalidate = true;
        if (mIsStart) OnValidate();
    }
}
