namespace Vantoro.Platform;

/// <summary>
/// The desktop's stand-in for a Java class (its static methods and fields) or for one Java object.
/// Each operation answers false when the class has no such member, which the bridge logs as a warning.
/// </summary>
public interface IJavaStandIn
{
    bool TryCall(string method, object?[] args, out object? result);

    bool TryGetField(string field, out object? value);

    bool TrySetField(string field, object? value);
}
