namespace Vantoro.Lua;

/// <summary>What a registered member is to a script.</summary>
public enum LuaMemberKind
{
    /// <summary>Called on the class table: <c>Class.Name(...)</c>.</summary>
    Function,
    /// <summary>Called on an instance: <c>obj:Name(...)</c>.</summary>
    Method,
    /// <summary>A value of the class table (read-write where it has a setter).</summary>
    StaticProperty,
    /// <summary>A value of an instance (read-write where it has a setter).</summary>
    Property,
    /// <summary>A fixed value of the class table; assigning to it is a Lua error.</summary>
    Constant,
}
