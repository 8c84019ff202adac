namespace Vantoro.Engine;

/// <summary>Frame of reference of Transform.Translate / Rotate.</summary>
public enum Space
{
    World,
    Self,
}
