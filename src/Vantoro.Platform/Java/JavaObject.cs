namespace Vantoro.Platform;

/// <summary>A Java object: instance calls and fields, served on the desktop by the object's stand-in.</summary>
public sealed class JavaObject
{
    private readonly IJavaStandIn mStandIn;

    public JavaObject(string className, IJavaStandIn standIn)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(standIn);
        ClassName = className;
        mStandIn = standIn;
    }

    public string ClassName { get; }

    /// <summary>Calls an instance method; an unknown method logs a warning and does nothing.</summary>
    public void Call(string method, params object?[] args) => JavaMember.Call(ClassName, mStandIn, method, args);

    public T? Call<T>(string method, params object?[] args) =>
        JavaMember.Convert<T>(JavaMember.Call(ClassName, mStandIn, method, args), $"{ClassName}.{method}()");

    public T? Get<T>(string field) => JavaMember.Convert<T>(JavaMember.Get(ClassName, mStandIn, field), $"{ClassName}.{field}");

    public void Set<T>(string field, T value) => JavaMember.Set(ClassName, mStandIn, field, value);

    public override string ToString() => "JavaObject " + ClassName;
}
