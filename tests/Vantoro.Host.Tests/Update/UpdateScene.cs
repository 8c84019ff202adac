using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Vantoro.DevServer.Resources;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Update;
using Vantoro.Platform;

namespace Vantoro.Host.Tests.Update;

/// <summary>
/// A headless engine with private folders, a fresh facade, a signing key the host trusts and a resource server
/// over a folder of the layout the resource build writes (config/&lt;version&gt;/config.txt, remote/&lt;os&gt;/).
/// </summary>
internal sealed class UpdateScene : IDisposable
{
    public const string Version = "1.0.0";

    private static readonly (string Private, string Public) Keys = VersionSignature.CreateKeyPair();

    private readonly List<Observer> mObservers = [];
    private ResourceServer? mServer;
    private int mServerPort;

    public UpdateScene(string os = "android", bool startServer = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "vantoro-update-tests", Guid.NewGuid().ToString("N"));
        PersistentPath = Path.Combine(Root, "persistent");
        StreamingPath = Path.Combine(Root, "streaming");
        ServerRoot = Path.Combine(Root, "server");
        Directory.CreateDirectory(StreamCache);
        Directory.CreateDirectory(RemoteFolder(os));
        Directory.CreateDirectory(Path.Combine(ServerRoot, "config", Version));
        Log = EngineLog.Capture();
        NewEngine();
        BuildSettings.Use(new Dictionary<string, string> { [VersionSignature.SettingKey] = Keys.Public });
        UpdateScreens.Reset();
        Os = os;
        mServerPort = FreePort();
        if (startServer) StartServer();
        SetConstants();
        WriteConfig(showMessageBox: false, showUpdata: true);
    }

    public string Root { get; }
    public string PersistentPath { get; }
    public string StreamingPath { get; }
    public string ServerRoot { get; }
    public string Os { get; }
    public LogCapture Log { get; }
    public Engine.Engine Engine { get; private set; } = null!;
    public ResourceServer Server => mServer ?? throw new InvalidOperationException("The resource server is not running.");
    public string StreamCache => Path.Combine(StreamingPath, "cache");
    public string CacheFolder => Path.Combine(PersistentPath, "cache", Version);
    public string Remote => RemoteFolder(Os);
    public string RemotePath(string name) => "/remote/" + Os + "/" + name;
    public int Startups { get; private set; }
    public int Restarts { get; private set; }
    public List<PreloadViewData> Progress { get; } = [];

    public static string PublicKey => Keys.Public;

    /// <summary>The texts of the host log's information lines.</summary>
    public IEnumerable<string> HostLines => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);

    public bool Logged(string fragment) => Log.Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    public string RemoteFolder(string os) => Path.Combine(ServerRoot, "remote", os);

    /// <summary>A new engine over the same folders (a second start of the application), with a new facade.</summary>
    public void NewEngine()
    {
        Engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions
        {
            PersistentDataPath = PersistentPath,
            StreamingAssetsPath = StreamingPath,
            ConsoleLog = false,
        });
        AppFacade.ResetForTests();
        mObservers.Clear();
    }

    public void SetConstants()
    {
        AppConst.OS = Os;
        AppConst.AppVersion = Version;
        AppConst.ConfigURI = "http://127.0.0.1:" + mServerPort + "/config/";
        AppConst.AssetURI = "";
        AppConst.IsVerify = false;
        AppConst.IsShowUpdata = AppConst.IsShowMessageBox = true;
        // The configuration store only ever adds keys; a key a test's server leaves out must read as missing.
        foreach (var key in new[] { "URL_RESOURCES_SERVER", "IS_VERIFY", "IS_SHOWUPDATA", "IS_SHOWMESSAGEBOX" }) GameConfig.Add(key, "");
    }

    public void StartServer() => mServer = ResourceServer.Start(new ResourceServerOptions { Port = mServerPort, Root = ServerRoot });

    public void StopServer()
    {
        mServer?.Dispose();
        mServer = null;
    }

    public void WriteConfig(bool showMessageBox, bool showUpdata, string? assetUri = null) =>
        File.WriteAllText(Path.Combine(ServerRoot, "config", Version, "config.txt"),
            $"URL_RESOURCES_SERVER={assetUri ?? $"http://127.0.0.1:{mServerPort}/remote/"}\nIS_VERIFY=0\n" +
            (showUpdata ? "IS_SHOWUPDATA=1\n" : "") + (showMessageBox ? "IS_SHOWMESSAGEBOX=1\n" : ""));

    /// <summary>Writes the files and their signed version file into the remote folder (name of the version file: version.txt or pversion.txt).</summary>
    public string Publish(IReadOnlyDictionary<string, byte[]> files, string versionName = "version.txt")
    {
        foreach (var (name, data) in files) WriteFile(Remote, name, data);
        var text = VersionText(files);
        PublishVersionText(text, versionName);
        return text;
    }

    /// <summary>The sequence number the next signed version file carries.</summary>
    public long Sequence { get; set; } = 1;

    /// <summary>Publishes a version file's text as it stands, signed.</summary>
    public void PublishVersionText(string text, string versionName = "version.txt")
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(Path.Combine(Remote, versionName), bytes);
        File.WriteAllText(Path.Combine(Remote, versionName + VersionSignature.Suffix), VersionSignature.Sign(bytes, Sequence, Keys.Private));
    }

    /// <summary>Signs a version file already in the remote folder, byte for byte as it stands.</summary>
    public void Sign(string versionName)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Remote, versionName));
        File.WriteAllText(Path.Combine(Remote, versionName + VersionSignature.Suffix), VersionSignature.Sign(bytes, Sequence, Keys.Private));
    }

    /// <summary>The installed resource folder: the files and their version file, and on request the first-run archive.</summary>
    public string Install(IReadOnlyDictionary<string, byte[]> files, bool archive = false)
    {
        var text = VersionText(files);
        foreach (var (name, data) in files) WriteFile(StreamCache, name, data);
        File.WriteAllText(Path.Combine(StreamCache, "version.txt"), text);
        if (archive)
        {
            var all = new Dictionary<string, byte[]>(files) { ["version.txt"] = Encoding.UTF8.GetBytes(text) };
            File.WriteAllBytes(Path.Combine(StreamingPath, "abfile.zip"), Zip(all.Select(f => (f.Key, (byte[]?)f.Value))));
        }
        return text;
    }

    public static string VersionText(IReadOnlyDictionary<string, byte[]> files) =>
        string.Join('\n', files.Select(f => $"{f.Key}|{Md5(f.Value)}|{f.Value.LongLength}")) + "\n";

    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static byte[] Zip(IEnumerable<(string Name, byte[]? Data)> entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Fastest);
                if (data == null) continue;
                using var s = entry.Open();
                s.Write(data);
            }
        return stream.ToArray();
    }

    /// <summary>Files of the given sizes with distinct contents, named "f0.ab", "f1.ab", ….</summary>
    public static Dictionary<string, byte[]> Files(params int[] sizes)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < sizes.Length; i++)
        {
            var data = new byte[sizes[i]];
            new Random(i + 1).NextBytes(data);
            files[$"f{i}.ab"] = data;
        }
        return files;
    }

    public string CacheFile(string name) => Path.Combine(CacheFolder, name);

    /// <summary>The facade's main object with the managers of the update (worker and update flow); the flow starts at once.</summary>
    public GameManager StartUpdate(params Type[] managersBefore)
    {
        var facade = AppFacade.Instance;
        facade.RemoveCommand(NotiConst.SPLASH);
        facade.Startup(new GameObject("Main"));
        Observe(facade);
        foreach (var type in managersBefore) facade.AddManager(type);
        facade.AddManager<ThreadManager>();
        return facade.AddManager<GameManager>();
    }

    public void Observe(AppFacade facade)
    {
        void Add(string name, Action<Notification> action)
        {
            var observer = new Observer(action, this);
            mObservers.Add(observer);
            facade.RegisterObserver(name, observer);
        }
        Add(NotiConst.STARTUP, _ => Startups++);
        Add(NotiConst.RESTART, _ => Restarts++);
        Add(NotiConst.UPDATE_PROGRESS, n =>
        {
            var data = (PreloadViewData)n.Body!;
            Progress.Add(new PreloadViewData { label = data.label, progress = data.progress });
        });
    }

    /// <summary>Steps frames of 1/60 s with real time between them (web requests and the worker run meanwhile); false after a minute (a loaded machine is slow, not wrong).</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Engine.Step(1f / 60f);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps frames for a while of real time (to show that something does not happen).</summary>
    public void StepFor(double seconds) => StepUntil(() => false, seconds);

    /// <summary>Every file below the test's root folder except the server's and the installed ones.</summary>
    public string[] FilesOutsideCache() => Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
        .Where(f => !f.StartsWith(ServerRoot, StringComparison.Ordinal) && !f.StartsWith(StreamingPath, StringComparison.Ordinal)
            && !f.StartsWith(CacheFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && Path.GetFileName(f) != Preferences.FileName && Path.GetFileName(f) != VersionSequence.FileName)
        .ToArray();

    public void Dispose()
    {
        StopServer();
        Log.Dispose();
        Engine.Dispose();
        AppFacade.ResetForTests();
        UpdateScreens.Reset();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static void WriteFile(string folder, string name, byte[] data)
    {
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>A loopback port nothing listens on right now.</summary>
    public static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
