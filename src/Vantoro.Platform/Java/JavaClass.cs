namespace Vantoro.Platform;

/// <summary>A handle of a Java class by name: static calls and static fields, served on the desktop by the class's registered stand-in.</summary>
public sealed class JavaClass
{
    public JavaClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Calls a static method; an unknown class or method logs a warning and does nothing.</summary>
    public void CallStatic(string method, params object?[] args) => JavaMember.Call(ClassName, JavaBridge.Find(ClassName), method, args);

    /// <summary>Calls a static method and returns its result (default when it is unknown or returned nothing).</summary>
    public T? CallStatic<T>(string method, params object?[] args) =>
        JavaMember.Convert<T>(JavaMember.Call(ClassName, JavaBridge.Find(ClassName), method, args), $"{ClassName}.{method}()");

    public T? GetStatic<T>(string field) =>
        JavaMember.Convert<T>(JavaMember.Get(ClassName, JavaBridge.Find(ClassName), field), $"{ClassName}.{field}");

    public void SetStatic<T>(string field, T value) => JavaMember.Set(ClassName, JavaBridge.Find(ClassName), field, value);

    public override string ToString() => "JavaClass " + ClassName;
}
