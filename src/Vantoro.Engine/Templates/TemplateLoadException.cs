namespace Vantoro.Engine;

/// <summary>A template file that cannot be loaded; the message names the file, the object and the field.</summary>
public sealed class TemplateLoadException(string message) : Exception(message);
