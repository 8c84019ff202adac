namespace Vantoro.Engine;

/// <summary>Points of the frame where systems outside the components (UI, physics, window, renderer) plug in with <see cref="Engine.AddHook"/>.</summary>
public enum FramePhase
{
    /// <summary>First thing in a frame, after time advanced (window event polling).</summary>
    FrameStart,
    /// <summary>Inside every physics step, after FixedUpdate and before WaitForFixedUpdate tasks resume (the physics world step).</summary>
    FixedStep,
    /// <summary>After the physics steps, before Update (input state and pointer events).</summary>
    Input,
    /// <summary>After LateUpdate (canvas rebuild and drawing).</summary>
    Render,
    /// <summary>Last thing in a frame, after end-of-frame tasks, deferred destruction and scene loads (presenting).</summary>
    FrameEnd,
}
