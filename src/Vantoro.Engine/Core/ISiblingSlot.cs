namespace Vantoro.Engine;

/// <summary>An item of a <see cref="SiblingList{T}"/>: it keeps its own slot so that removing it needs no search.</summary>
internal interface ISiblingSlot
{
    int SiblingSlot { get; set; }
}
