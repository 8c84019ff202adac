namespace Vantoro.Host.App;

/// <summary>Names of the facade's notifications and of the extraction worker's jobs and events.</summary>
public static class NotiConst
{
    public const string SPLASH = "Splash";
    public const string PRELOAD = "Preload";
    public const string STARTUP = "Startup";
    public const string RESTART = "Restart";
    public const string UPDATE_PROGRESS = "UpdateProgress";
    public const string UPDATE_FINISH = "UpdateFinish";
    public const string EXTRACT_FILE = "ExtractFile";
    public const string EXTRACT_UPDATE = "ExtractUpdate";
    public const string EXTRACT_FINISH = "ExtractFinish";
    public const string EXTRACT_STREAM = "ExtrectStream";
}
