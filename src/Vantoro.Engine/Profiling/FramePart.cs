namespace Vantoro.Engine;

/// <summary>The parts of a frame the frame profiler tells apart; every moment of a frame belongs to exactly one.</summary>
public enum FramePart
{
    /// <summary>Components' Update and LateUpdate, the scripts' own frame functions among them.</summary>
    Scripts,
    /// <summary>Laying out the canvases, rebuilding meshes and building the draw list.</summary>
    UiRebuild,
    /// <summary>Drawing the draw list and labels.</summary>
    Draw,
    /// <summary>The fixed steps: FixedUpdate and the physics world.</summary>
    Physics,
    /// <summary>Delivering the socket's queued events to the scripts.</summary>
    Network,
    /// <summary>Resumable tasks and scheduled calls.</summary>
    Tasks,
    /// <summary>Everything else: input, audio, destruction, scene loads, frame hooks.</summary>
    Other,
}
