using Vantoro.Engine;

namespace Vantoro.Host.App;

/// <summary>
/// The application's build constants, the settings filled in by the setting file and the server
/// configuration, and every folder and address derived from them (computed anew on each read).
/// </summary>
public class AppConst
{
    /// <summary>Scripts and assets come from asset bundles (not loose files).</summary>
    public const bool BundleMode = true;
    /// <summary>Seconds between ticks of the timer manager.</summary>
    public const int TimerInterval = 1;
    /// <summary>The frame rate the entry component sets.</summary>
    public const int GameFrameRate = 60;
    /// <summary>The application's name.</summary>
    public const string AppName = "Vantoro";
    /// <summary>The prefix of the application's own keys, such as its preference keys.</summary>
    public const string AppPrefix = "Vantoro_";
    /// <summary>The name of the version file.</summary>
    public const string VerionName = "version.txt";
    /// <summary>The name of the patch version file.</summary>
    public const string PatchName = "pversion.txt";
    /// <summary>The name of the patch bundle.</summary>
    public const string PatchAsset = "patch.ab";
    /// <summary>The folder the game's asset paths start with.</summary>
    public const string AssetRoot = "Assets/Vantoro/Assets/";

    /// <summary>The platform: names the platform folder on the resource server and selects the first-run step.</summary>
    public static string? OS = "android";
    /// <summary>The application's resource version (setting file "version"); names the cache and server configuration folders.</summary>
    public static string? AppVersion = "";
    /// <summary>The application identifier for the scripts (setting file "appid").</summary>
    public static string? AppID = "";
    /// <summary>The distribution channel for the scripts (setting file "channel").</summary>
    public static string? AppChannel = "";
    /// <summary>Base address of the server configuration files (setting file "server"), ending with "/".</summary>
    public static string? ConfigURI = "";
    /// <summary>Base address of the resource server (server configuration "URL_RESOURCES_SERVER").</summary>
    public static string? AssetURI = "";
    /// <summary>Whether payments are verified (server configuration "IS_VERIFY"); read by the scripts.</summary>
    public static bool IsVerify = false;
    /// <summary>Whether the update flow shows download progress (server configuration "IS_SHOWUPDATA").</summary>
    public static bool IsShowUpdata = true;
    /// <summary>Whether the update flow asks before downloading (server configuration "IS_SHOWMESSAGEBOX").</summary>
    public static bool IsShowMessageBox = true;
    /// <summary>The version time for the scripts (setting file "vtime").</summary>
    public static string? Vtime = "";

    /// <summary>The cache folder: files extracted or downloaded for this application version.</summary>
    public static string CachePath => Application.persistentDataPath + "/cache/" + AppVersion + "/";

    /// <summary>The installed resource folder inside the streaming assets.</summary>
    public static string StreamPath => Application.streamingAssetsPath + "/cache/";

    /// <summary>The scripts' own data folder: persistent data folder + "/data/".</summary>
    public static string DataPath => Application.persistentDataPath + "/data/";

    /// <summary>The installed setting file's name in the streaming-assets folder.</summary>
    public const string SettingFileName = "Setting.xml";

    /// <summary>The installed setting file.</summary>
    public static string SettingPath => Application.streamingAssetsPath + "/" + SettingFileName;

    /// <summary>The first-run archive in the streaming assets.</summary>
    public static string ABZipPath => Application.streamingAssetsPath + "/abfile.zip";

    /// <summary>The server configuration file: ConfigURI + AppVersion + "/config.txt".</summary>
    public static string ConfigPath => ConfigURI + AppVersion + "/config.txt";

    /// <summary>The remote resource folder: AssetURI + OS + "/".</summary>
    public static string AssetPath => AssetURI + OS + "/";

    /// <summary>True when the process runs with 4-byte pointers (32-bit script bundles); logs what it found on every read.</summary>
    public static bool Is32Bit
    {
        get
        {
            switch (IntPtr.Size)
            {
                case 4:
                    Util.Log("System is 32 bit");
                    return true;
                case 8:
                    Util.Log("System is 64 bit");
                    return false;
                default:
                    Util.Log("System is unknow bit");
                    return true;
            }
        }
    }
}
