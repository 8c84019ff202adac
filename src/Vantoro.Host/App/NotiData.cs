namespace Vantoro.Host.App;

/// <summary>An event of the extraction worker: its name (a <see cref="NotiConst"/> value) and payload.</summary>
public class NotiData
{
    public readonly string evName;
    public readonly object? evParam;

    public NotiData(string name, object? param)
    {
        evName = name;
        evParam = param;
    }
}
