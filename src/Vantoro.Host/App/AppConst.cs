using Vantoro.Engine;

namespace Vantoro.Host.App;

/// <summary>
/// The application's build constants, the settings filled in by the setting file and the server
/// configuration, and every folder and address derived from them (computed anew on each read).
/// </summary>
public class AppConst
{
    public const bool BundleMode = true;
    public const int TimerInterval = 1;
    public const int GameFrameRate = 60;
    public const string AppName = "Vantoro";
    public const string AppPrefix = "Vantoro_";
    public const string VerionName = "version.txt";
    public const string PatchName = "pversion.txt";
    public const string PatchAsset = "patch.ab";
    public const string AssetRoot = "Assets/Vantoro/Assets/";

    public static string? OS = "android";
    public static string? AppVersion = "";
    public static string? AppID = "";
    public static string? AppChannel = "";
    public static string? ConfigURI = "";
    public static string? AssetURI = "";
    public static bool IsVerify = false;
    public static bool IsShowUpdata = true;
    public static bool IsShowMessageBox = true;
    public static string? Vtime = "";

    /// <summary>The cache folder: files extracted or downloaded for this application version.</summary>
    public static string CachePath => Application.persistentDataPath + "/cache/" + AppVersion + "/";

    /// <summary>The installed resource folder inside the streaming assets.</summary>
    public static string StreamPath => Application.streamingAssetsPath + "/cache/";

    public static string DataPath => Application.persistentDataPath + "/data/";

    /// <summary>The installed setting file's name in the streaming-assets folder.</summary>
    public const string SettingFileName = "Setting.xml";

    public static string SettingPath => Application.streamingAssetsPath + "/" + SettingFileName;

    public static string ABZipPath => Application.streamingAssetsPath + "/abfile.zip";

    public static string ConfigPath => ConfigURI + AppVersion + "/config.txt";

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
