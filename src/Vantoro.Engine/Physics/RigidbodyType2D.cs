namespace Vantoro.Engine;

/// <summary>How a 2D body moves: under forces, only where it is moved, or not at all.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }
