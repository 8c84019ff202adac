namespace Vantoro.Platform;

/// <summary>
/// A desktop stand-in for an outside SDK's Java class: each known static method (by name and number of
/// arguments) and each field write is appended to the <see cref="AnalyticsLog"/>; fields keep their values.
/// </summary>
public sealed class SdkStandIn : IJavaStandIn
{
    private readonly string mClassName;
    private readonly IReadOnlyDictionary<string, int> mMethods;
    private readonly IReadOnlyDictionary<string, Func<object?>> mResults;
    private readonly Dictionary<string, object?> mFields;

    /// <param name="methods">Method name → number of arguments.</param>
    /// <param name="fields">Field name → start value.</param>
    /// <param name="results">Method name → the value it returns.</param>
    public SdkStandIn(string className, IReadOnlyDictionary<string, int> methods,
        IReadOnlyDictionary<string, object?>? fields = null, IReadOnlyDictionary<string, Func<object?>>? results = null)
    {
        mClassName = className;
        mMethods = methods;
        mFields = new Dictionary<string, object?>(fields ?? new Dictionary<string, object?>(), StringComparer.Ordinal);
        mResults = results ?? new Dictionary<string, Func<object?>>();
    }

    public bool TryCall(string method, object?[] args, out object? result)
    {
        result = null;
        if (!mMethods.TryGetValue(method, out var arity) || arity != args.Length) return false;
        AnalyticsLog.Write(mClassName, method, args);
        if (mResults.TryGetValue(method, out var make)) result = make();
        return true;
    }

    public bool TryGetField(string field, out object? value)
    {
        lock (mFields) return mFields.TryGetValue(field, out value);
    }

    public bool TrySetField(string field, object? value)
    {
        lock (mFields)
        {
            if (!mFields.ContainsKey(field)) return false;
            mFields[field] = value;
        }
        AnalyticsLog.Write(mClassName, "set " + field, [value]);
        return true;
    }
}
