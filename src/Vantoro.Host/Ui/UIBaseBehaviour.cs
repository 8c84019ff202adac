using Vantoro.Engine;

namespace Vantoro.Host.Ui;

/// <summary>
/// A component bound to a data object: setting the data marks it invalid, and the component commits it (redraws)
/// once it has started and at once on every change after that, so several changes before the start cost one commit.
/// </summary>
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

    /// <summary>Redraws from <see cref="Data"/>; empty here.</summary>
    protected virtual void CommitData() { }

    /// <summary>Runs a pending commit.</summary>
    protected virtual void OnValidate()
    {
        if (!mInvalidate) return;
        mInvalidate = false;
        CommitData();
    }

    /// <summary>Marks the data as changed; a started component commits at once.</summary>
    public virtual void Invalidate()
    {
        mInvalidate = true;
        if (mIsStart) OnValidate();
    }
}
