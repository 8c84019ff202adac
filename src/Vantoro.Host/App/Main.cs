using System.Collections;
using System.Xml;
using Vantoro.Engine;
using Vantoro.Host.Sdk;

namespace Vantoro.Host.App;

/// <summary>
/// The entry component of the first scene: keeps the device awake, fixes the frame rate, reads the
/// installed "Setting.xml" into <see cref="AppConst"/>, starts analytics and hands over to the facade.
/// A copy that starts while the facade already has its main object removes its own scene object.
/// </summary>
public sealed class Main : Behaviour
{
    public const string AnalyticsChannel = "toutiao1";

    protected override void Start()
    {
        if (AppFacade.Instance.MainObject != null)
        {
            Destroy(gameObject);
            return;
        }
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Application.targetFrameRate = AppConst.GameFrameRate;
        StartCoroutine(LoadSetting(AppConst.SettingPath));
    }

    /// <summary>Reads the setting file at <paramref name="path"/>: through a web request when it is an address ("://"), from disk otherwise.</summary>
    internal IEnumerator LoadSetting(string path)
    {
        Util.Log("Load Setting File...\n" + path);
        byte[] bytes;
        if (path.Contains("://", StringComparison.Ordinal))
        {
            var request = WebRequest.Get(path);
            yield return request;
            if (request.isNetworkError || request.isHttpError)
            {
                Util.Log("Failed to Load Setting Xml: " + path + "\n" + request.error);
                request.Dispose();
                yield break;
            }
            bytes = request.data;
            request.Dispose();
        }
        else
        {
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e)
            {
                Util.Log("Failed to Load Setting Xml: " + path + "\n" + e.Message);
                yield break;
            }
        }

        try
        {
            ReadSetting(bytes);
        }
        catch (XmlException e)
        {
            Util.Log("Failed to Read Setting Xml: " + path + "\n" + e.Message);
            yield break;
        }
        Startup();
    }

    private static void ReadSetting(byte[] bytes)
    {
        Util.Log("Read Setting File...");
        using var stream = new MemoryStream(bytes, writable: false);
        // Document type declarations are skipped, so a setting file can never make the reader fetch or expand anything.
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "setting") continue;
            AppConst.AppVersion = reader.GetAttribute("version");
            AppConst.ConfigURI = reader.GetAttribute("server");
            AppConst.AppID = reader.GetAttribute("appid");
            AppConst.AppChannel = reader.GetAttribute("channel");
            AppConst.Vtime = reader.GetAttribute("vtime");
        }
    }

    private void Startup()
    {
        Util.Log("Start Game...");
        TDClient.Init(SDKConst.TD_GAME_KEY, AnalyticsChannel);
        AppFacade.Instance.Startup(gameObject);
    }
}
