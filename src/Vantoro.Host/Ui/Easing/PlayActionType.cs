namespace EasyAnimationSpace;

/// <summary>Which callback list of an easing animation a listener joins: called at the start or at the end of a playback.</summary>
public enum PlayActionType { On_Start, On_End }
