namespace Vantoro.Engine;

/// <summary>Saves a non-public field, or a property with a getter and a setter, in templates (public fields are saved anyway).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute;
