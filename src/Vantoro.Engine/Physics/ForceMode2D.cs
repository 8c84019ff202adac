namespace Vantoro.Engine;

/// <summary>A force acting over the next physics step, or an impulse that changes the velocity at once.</summary>
public enum ForceMode2D { Force, Impulse }
