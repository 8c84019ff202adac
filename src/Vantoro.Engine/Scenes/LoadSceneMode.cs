namespace Vantoro.Engine;

/// <summary>How a scene was loaded; only single mode (replace the current scene) is supported.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
