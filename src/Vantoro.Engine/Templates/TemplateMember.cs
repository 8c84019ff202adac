namespace Vantoro.Engine;

/// <summary>One saved value of a component or of a plain serializable object.</summary>
internal sealed record TemplateMember(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);
