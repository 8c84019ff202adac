namespace Vantoro.Host.Update;

/// <summary>A job for the extraction worker: its kind and its parameters, filled by the caller.</summary>
public class ThreadEvent
{
    public string Key = "";
    public List<object?> evParams = new();
}
