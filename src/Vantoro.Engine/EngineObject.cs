namespace Vantoro.Engine;

/// <summary>Base of everything the engine owns and can destroy: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    public string name { get; set; } = "";

    /// <summary>True once the object was destroyed; host code and scripts must not use it any more.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{name} ({GetType().Name})";
}
