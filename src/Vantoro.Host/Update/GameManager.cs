using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Assets;
using Vantoro.Host.LuaHost;
using Vantoro.Platform;

namespace Vantoro.Host.Update;

/// <summary>
/// Brings the resource files of the cache folder up to date before the scripts start: server configuration,
/// first-run step, signed remote version file, comparison, optional prompt, downloads, then "Startup". Also the
/// background patch set with its per-file events, and the in-process restart.
/// </summary>
public class GameManager : Manager
{
    public const float RetryDelay = 3f;
    public const string VersionPreference = "Version";
    public const string DownloadSuffix = DownloadPipeline.DownloadSuffix;

    /// <summary>The setting: how many files of the update list are fetched at once.</summary>
    public const string ConcurrencySetting = "UPDATE_CONCURRENT_DOWNLOADS";

    /// <summary>The analytics event that reports an updated set undone after its failed starts.</summary>
    public const string KnownGoodEvent = "ResourceUpdateUndone";

    public const string LabelLoadConfig = "加载服务器配置文件";
    public const string LabelExtracting = "正在解压文件";
    public const string LabelExtracted = "解压文件完成";
    public const string LabelChecking = "正在检查游戏版本";
    public const string LabelCheckFailed = "检查游戏版本失败:";
    public const string LabelUpdating = "正在更新文件";
    public const string LabelUpdateFailed = "更新文件失败: ";
    public const string LabelUpdated = "版本更新完成";

    private static readonly HashSet<string> CleanedCaches = new(StringComparer.Ordinal);

    private static readonly string[] FirstRunFiles = [AppConst.VerionName, AssetManager.ManifestBundle, AssetManager.ConfigBundle, "luaconfig.ab"];

    private bool downloadflag;
    private PreloadViewData mViewData = new();
    private Dictionary<string, List<Action>>? mPatchEvents;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        StartCoroutine(BringUpToDate());
    }

    protected override void OnDestroy() => Util.Log("GameManager was destroyed");

    /// <summary>Sends "UpdateProgress" with the one progress record, the fraction clamped to 0..1 (NaN counts as 0).</summary>
    public void UpdateView(string label, float progress)
    {
        mViewData.label = label;
        mViewData.progress = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        facade.SendNotification(NotiConst.UPDATE_PROGRESS, mViewData);
    }

    private IEnumerator LoadConfig()
    {
        var url = AppConst.ConfigPath + "?r=" + Util.GetTime();
        Util.Log("Load config file: " + url);
        UpdateView(LabelLoadConfig, 0);
        var request = UpdateLimits.Listing(url).SendWebRequest();
        while (true)
        {
            UpdateView(LabelLoadConfig, request.downloadProgress);
            if (request.isDone) break;
            yield return null;
        }
        if (request.isNetworkError || request.isHttpError)
        {
            Util.Log("Failed to load config file: " + url + "\n" + request.error);
            request.Dispose();
            yield return new WaitForSeconds(RetryDelay);
            StartCoroutine(LoadConfig());
            yield break;
        }
        var text = request.text;
        Util.Log("Load config finish\n" + text);
        GameConfig.Set(text);
        request.Dispose();

        AppConst.AssetURI = GameConfig.Get("URL_RESOURCES_SERVER");
        AppConst.IsVerify = GameConfig.GetInt("IS_VERIFY") == 1;
        AppConst.IsShowUpdata = GameConfig.GetInt("IS_SHOWUPDATA") == 1;
        AppConst.IsShowMessageBox = GameConfig.GetInt("IS_SHOWMESSAGEBOX") == 1;

        if (AppConst.OS == "android")
        {
            UpdateView("ExtractConfig,", 0);
            yield return ExtractConfig();
        }
        else
        {
            yield return ExtractFile();
        }
    }

    private IEnumerator ExtractConfig()
    {
        var installed = Preferences.GetString(VersionPreference);
        if (installed == AppConst.AppVersion)
        {
            yield return CheckVersion();
            yield break;
        }
        Util.Log(installed);
        Util.Log(AppConst.AppVersion ?? "");
        Directory.CreateDirectory(AppConst.CachePath);
        foreach (var name in FirstRunFiles)
        {
            var path = AppConst.StreamPath + name;
            Util.Log("Extract Config: " + path);
            using var request = WebRequest.Download(path, AppConst.CachePath + name);
            yield return request;
            if (request.isNetworkError || request.isHttpError)
            {
                Util.Log("Failed to Load Config: " + path + "\n" + request.error);
                yield break;
            }
        }
        // Downloads skip the fsync; the preference must not record a first run whose files could vanish in a power cut.
        DurableFiles.Flush(FirstRunFiles.Select(name => AppConst.CachePath + name));
        UpdateView(AppConst.AppVersion ?? "", 0);
        SetInstalledVersion();
        yield return CheckVersion();
    }

    private IEnumerator ExtractFile()
    {
        if (Preferences.GetString(VersionPreference) == AppConst.AppVersion)
        {
            yield return CheckVersion();
            yield break;
        }
        var cache = AppConst.CachePath;
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        var path = AppConst.ABZipPath;
        Util.Log("Extract zip file: " + path);
        UpdateView(LabelExtracting, 0);

        byte[]? bytes = null;
        if (path.Contains("://", StringComparison.Ordinal))
        {
            using var request = WebRequest.Get(path);
            yield return request;
            if (request.isNetworkError || request.isHttpError) Util.Log("Failed to load ab.zip file: " + path + "\n" + request.error);
            else bytes = request.data;
        }
        else if (File.Exists(path))
        {
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.Log("Failed to load ab.zip file: " + path + "\n" + e.Message); }
        }
        if (bytes == null || bytes.Length == 0)
        {
            yield return CheckVersion();
            yield break;
        }

        var worker = facade.GetManager<ThreadManager>();
        if (worker == null)
        {
            Util.LogError("Extract zip file failed: no ThreadManager");
            yield return CheckVersion();
            yield break;
        }
        var record = new ExtractionRecord();
        var job = new ThreadEvent { Key = NotiConst.EXTRACT_FILE };
        job.evParams.Add(bytes);
        job.evParams.Add(cache);
        worker.AddEvent(job, data =>
        {
            switch (data.evName)
            {
                case NotiConst.EXTRACT_UPDATE when data.evParam is float progress: record.progress = progress; break;
                case NotiConst.EXTRACT_FINISH: record.isFinish = true; break;
                case ThreadManager.EXTRACT_FAILED: record.failure = data.evParam as string ?? "unknown error"; break;
            }
        });

        var endOfFrame = new WaitForEndOfFrame();
        yield return endOfFrame;
        while (!record.isFinish)
        {
            if (record.failure is { } failure)
            {
                // Entries extracted so far stay and are checked by hash; the extracted version file would claim the rest.
                Util.Log("Extract zip file failed: " + failure);
                DeleteIfExists(cache + AppConst.VerionName);
                yield return CheckVersion();
                yield break;
            }
            UpdateView(LabelExtracting, record.progress);
            yield return endOfFrame;
        }
        SetInstalledVersion();
        Util.Log("Extract zip file finish.");
        UpdateView(LabelExtracted, 1);
        yield return CheckVersion();
    }

    private IEnumerator CheckVersion()
    {
        UpdateView(LabelChecking, 1);
        var cache = AppConst.CachePath;
        var cachedVersion = cache + AppConst.VerionName;
        var local = ReadCachedVersion(cache, cachedVersion);

        var fetch = new SignedFetch(AppConst.VerionName);
        Util.Log("check game version: " + fetch.Url);
        yield return fetch.Run();
        if (fetch.Error != null)
        {
            UpdateView(LabelCheckFailed + fetch.Error, 0);
            Util.Log("Failed to load version file: " + fetch.Url + "\n" + fetch.Error);
            yield return new WaitForSeconds(RetryDelay);
            StartCoroutine(CheckVersion());
            yield break;
        }
        var (remoteBytes, remoteText) = PublishedOrKnownGood(cache, cachedVersion, fetch);
        var remote = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var remoteSizes = new OrderedDictionary<string, ulong>(StringComparer.Ordinal);
        if (VersionFile.TryDecode(AppConst.VerionName, remoteText, remote, remoteSizes) is { } refused)
        {
            // A signed file that does not decode is a broken release: the boot stops, and says so.
            UpdateView(LabelCheckFailed + refused, 0);
            Util.Log("Refused version file: " + refused);
            yield break;
        }
        var files = new List<string>();
        // A stale cached file of the main set goes aside with the known-good set instead of being deleted.
        VersionFile.Compare(local, remote, files, cache, LuaLoader.mode, (name, path) => KnownGood.KeepAside(cache, name, path));

        var installedRead = new StrongBox<bool>();
        yield return UseInstalledSet(remote, installedRead);
        if (!installedRead.Value) yield break;

        var items = files.Select(name => NewItem(cache, name, remote[name], remoteSizes)).ToList();
        DownloadPipeline.DropStalePartials(cache, items);
        if (files.Count == 0)
        {
            // A host stopped after its last file went into place but before the version file (or before the files
            // of the last commit were flushed): every file now checks out.
            if (!IsTrusted(cachedVersion) || !File.Exists(cachedVersion) || !File.ReadAllBytes(cachedVersion).AsSpan().SequenceEqual(remoteBytes))
                Commit(cache, cachedVersion, remoteBytes, remote.Keys);
            UpdateComplete();
            yield break;
        }
        float total = 0;
        foreach (var name in files) total += remoteSizes.TryGetValue(name, out var size) ? size : 0;
        Util.Log("Total Download Bytes: " + (total * (1f / 1024)).ToString(CultureInfo.InvariantCulture) + " KB...");

        if (AppConst.IsShowMessageBox)
        {
            yield return AskToDownload(total);
            if (!downloadflag) yield break;
        }

        var completed = new StrongBox<bool>();
        yield return DownloadFiles(cache, items, total, completed);
        if (!completed.Value) yield break;
        Commit(cache, cachedVersion, remoteBytes, remote.Keys);
        UpdateComplete();
    }

    /// <summary>The cached version map: temporary files of a killed run removed, a failing updated set undone first; empty when untrusted.</summary>
    private OrderedDictionary<string, string> ReadCachedVersion(string cache, string cachedVersion)
    {
        var local = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        RemoveLeftovers(cache);
        RestoreKnownGoodIfFailing(cache);
        KnownGood.Recover(cache);
        if (File.Exists(cachedVersion) && IsTrusted(cachedVersion))
            DecodeCached(AppConst.VerionName, File.ReadAllText(cachedVersion), local, new OrderedDictionary<string, ulong>(StringComparer.Ordinal));
        else Directory.CreateDirectory(cache);
        return local;
    }

    /// <summary>The published version file, or the cached known-good one while the published set is one that failed its starts here.</summary>
    private static (byte[] Bytes, string Text) PublishedOrKnownGood(string cache, string cachedVersion, SignedFetch fetch)
    {
        if (!KnownGood.IsRefused(cache, fetch.Bytes) || !File.Exists(cachedVersion)) return (fetch.Bytes, fetch.Text);
        Util.Log("The published resource set failed to start on this device and was undone; the known-good set stays until a new one is published.");
        return (File.ReadAllBytes(cachedVersion), File.ReadAllText(cachedVersion));
    }

    /// <summary>Reads the installed version file and tells the asset service which bundles come from the cache; an unreadable one stops the flow.</summary>
    private IEnumerator UseInstalledSet(IDictionary<string, string> remote, StrongBox<bool> read)
    {
        using var stream = WebRequest.Get(AppConst.StreamPath + AppConst.VerionName);
        yield return stream;
        if (stream.isNetworkError || stream.isHttpError)
        {
            Util.Log("Failed to Load Stream Version.txt!\n" + stream.error);
            yield break;
        }
        var installed = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (VersionFile.TryDecode("installed " + AppConst.VerionName, stream.text, installed, new OrderedDictionary<string, ulong>(StringComparer.Ordinal)) is { } broken)
            Util.Log("Refused version file: " + broken);
        CompareStreamFile(installed, remote);
        read.Value = true;
    }

    /// <summary>Asks the player before the download and waits for the answer; <see cref="downloadflag"/> tells whether to go on.</summary>
    private IEnumerator AskToDownload(float total)
    {
        downloadflag = false;
        var megabytes = (total * (1f / 1024) * (1f / 1024)).ToString("F2", CultureInfo.InvariantCulture);
        UpdateScreens.Ask("更新需要下载" + megabytes + "M资源，是否继续？", 3, DownLoadAbCon);
        while (!downloadflag)
        {
            if (Application.IsQuitRequested) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Fetches the update list with several requests in flight and moves each file into place in list order, keeping
    /// the files it replaces aside; the first failure stops the list there (nothing behind it reaches a real name).
    /// </summary>
    private IEnumerator DownloadFiles(string cache, IReadOnlyList<DownloadItem> items, float total, StrongBox<bool> completed)
    {
        KnownGood.BeginUpdate(cache);
        using var pipeline = new DownloadPipeline(items, Concurrency());
        for (int i = 0; i < items.Count; i++)
        {
            var request = pipeline.Take(i);
            Util.Log("Update file: " + request.url);
            while (true)
            {
                if (AppConst.IsShowUpdata) UpdateView(LabelUpdating, pipeline.ReceivedBytes / total);
                if (request.isDone) break;
                yield return null;
            }
            var error = request.isNetworkError || request.isHttpError ? request.error : VersionCommit.Place(items[i], request.downloadMd5, cache);
            if (error != null)
            {
                UpdateView(LabelUpdateFailed + items[i].Name, 0);
                Util.Log("Failed to load '" + request.url + "', update stop.\n" + error);
                foreach (var wait in pipeline.AbortBehind(i)) yield return wait;
                yield break;
            }
        }
        completed.Value = true;
    }

    // Downloads skip the fsync (a killed process leaves at most a temporary name); the files reach stable storage in
    // a background pass after the commit, and until it ends the next start checks them by hash (a power cut).
    private static void Commit(string cache, string cachedVersion, byte[] version, IEnumerable<string> names)
    {
        VersionCommit.Write(cachedVersion, version, names.Select(name => VersionFile.CacheFile(cache, name)));
        KnownGood.Committed(cache, version);
    }

    // When the updated set failed its starts twice in a row, its known-good predecessor comes back before the check.
    private void RestoreKnownGoodIfFailing(string cache)
    {
        if (KnownGood.RestoreIfFailing(cache) is not { } why) return;
        knownGoodRestored = why;
        Util.LogWarning("Resource update undone: " + why);
        GameAnalytics.OnEvent(KnownGoodEvent, new Dictionary<string, object> { ["reason"] = why });
    }

    private static DownloadItem NewItem(string cache, string name, string md5, IDictionary<string, ulong> sizes) =>
        new(name, AppConst.AssetPath + name + "?r=" + Util.GetTime(), VersionFile.CacheFile(cache, name), md5, sizes.TryGetValue(name, out var size) ? size : null);

    private static int Concurrency() =>
        int.TryParse(BuildSettings.Get(ConcurrencySetting), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DownloadPipeline.DefaultConcurrency;

    /// <summary>The answer to the download prompt: 1 confirms; anything else (cancel, close) quits the application.</summary>
    public void DownLoadAbCon(int flag)
    {
        if (flag == 1) downloadflag = true;
        else
        {
            Util.Log("The player declined the update download; quitting.");
            Application.Quit();
        }
    }

    public void UpdateComplete()
    {
        Util.Log("Check version finish...");
        UpdateView(LabelUpdated, 1);
        Exception? failure = null;
        try { facade.SendNotification(NotiConst.STARTUP); }
        catch (Exception e) { failure = e; }
        if (CacheRepair.TakeRestart())
        {
            // The damaged file is gone and the cache untrusted: one more update fetches it.
            Util.Log("The start found a damaged cached file; the update runs once more to fetch it");
            StartCoroutine(RestartGame());
            return;
        }
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        if (facade.HasCommand(NotiConst.RESTART)) facade.SendNotification(NotiConst.RESTART);
    }

    /// <summary>Why the known-good resource set was put back in this run, or null; the scripts read it as <c>knownGoodRestored</c>.</summary>
    public string? knownGoodRestored { get; private set; }

    /// <summary>Before the scripts start ("Startup"): a start of an updated set counts as failed until the set proves itself.</summary>
    public void ScriptsStarting() => KnownGood.StartAttempt(AppConst.CachePath);

    /// <summary>Once the scripts' main has returned ("Startup"): an updated set on trial is watched until it is known good.</summary>
    public void ScriptsStarted()
    {
        mEndWatch?.Invoke();
        if (KnownGood.Read(AppConst.CachePath).Trial != null && facade.GetManager<LuaManager>() is { } lua)
            StartCoroutine(WatchNewSet(lua, AppConst.CachePath));
    }

    private Action? mEndWatch;

    // The set is known good once its scripts ran this long without an uncaught error; a run that ends cleanly before
    // that (a quit, an in-process restart) does not count as a failed start.
    private IEnumerator WatchNewSet(LuaManager lua, string cache)
    {
        var errors = lua.uncaughtErrors;
        var state = lua.lua;
        var watching = true;
        void End()
        {
            if (!watching) return;
            watching = false;
            Application.QuitRequested -= End;
            mEndWatch = null;
            if (lua.uncaughtErrors == errors) KnownGood.CleanExit(cache);
        }
        mEndWatch = End;
        Application.QuitRequested += End;
        yield return new WaitForSeconds(KnownGoodSeconds());
        if (!watching) yield break;
        watching = false;
        Application.QuitRequested -= End;
        mEndWatch = null;
        if (lua.lua == state && lua.uncaughtErrors == errors) KnownGood.Proven(cache);
        else Util.Log("The updated resource set had an uncaught script error; it is not known good yet.");
    }

    private static float KnownGoodSeconds() =>
        float.TryParse(BuildSettings.Get(KnownGood.SecondsSetting), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0
            ? seconds : KnownGood.DefaultSeconds;

    /// <summary>
    /// Adds the name|md5|size records of <paramref name="content"/> to both maps. A repeated name, a size that is
    /// not an unsigned integer, or a name that would lead outside the resource folder is an error.
    /// </summary>
    public static void DecodeVersionFile(string content, IDictionary<string, string> dict, IDictionary<string, ulong> size) =>
        VersionFile.Decode(content, dict, size);

    // A cached version file that does not decode (a damaged disk) is not trusted: the check then compares against
    // an empty map, so every cached file is checked by its hash, as after a power cut.
    private static void DecodeCached(string fileName, string content, IDictionary<string, string> dict, IDictionary<string, ulong> size)
    {
        if (VersionFile.TryDecode(fileName, content, dict, size) is not { } broken) return;
        Util.Log("The cached version file does not decode (" + broken + "): every cached file is checked by its hash");
        dict.Clear();
        size.Clear();
    }

    /// <summary>Appends to <paramref name="files"/> the remote names to download, and deletes cached copies whose hash is stale.</summary>
    public static void CompareVersionFile(IDictionary<string, string> local, IDictionary<string, string> remote, List<string> files) =>
        VersionFile.Compare(local, remote, files, AppConst.CachePath, LuaLoader.mode, (_, path) => File.Delete(path));

    /// <summary>Tells the asset service which bundles to read from the cache folder: those the installed set lacks or has with another hash.</summary>
    public void CompareStreamFile(IDictionary<string, string> stream, IDictionary<string, string> remote)
    {
        if (facade.GetManager<AssetManager>() is not { } assets) return;
        assets.InitPathConfig(CacheFileSet(stream, remote));
        // Bundles an earlier run's patch set put into the cache are in neither version file.
        var cachedPatch = AppConst.CachePath + AppConst.PatchName;
        if (!File.Exists(cachedPatch) || !VersionCommit.IsTrusted(cachedPatch)) return;
        var patch = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        DecodeVersionFile(File.ReadAllText(cachedPatch), patch, new OrderedDictionary<string, ulong>(StringComparer.Ordinal));
        foreach (var name in patch.Keys)
            if (File.Exists(VersionFile.CacheFile(AppConst.CachePath, name))) assets.UseCacheFor(name);
    }

    /// <summary>The remote names that the installed set lacks or has with another hash, each mapped to true.</summary>
    public static Dictionary<string, bool> CacheFileSet(IDictionary<string, string> stream, IDictionary<string, string> remote) =>
        VersionFile.CacheFileSet(stream, remote);

    public void CheckPatch()
    {
        mPatchEvents = new Dictionary<string, List<Action>>(StringComparer.Ordinal);
        StartCoroutine(CheckPatchVersion());
    }

    public void AddPatchEvent(string name, Action action)
    {
        if (mPatchEvents == null) return;
        if (!mPatchEvents.TryGetValue(name, out var list)) mPatchEvents[name] = list = new List<Action>();
        list.Add(action);
    }

    public void RemovePatchEvent(string name, Action action)
    {
        if (mPatchEvents == null || !mPatchEvents.TryGetValue(name, out var list)) return;
        list.Remove(action);
    }

    /// <summary>Runs the actions registered for <paramref name="name"/>, the last registered first; one that fails is logged and the rest still run.</summary>
    public void InvokePatchEvent(string name)
    {
        if (mPatchEvents == null || !mPatchEvents.TryGetValue(name, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            try { list[i](); }
            catch (Exception e) { Util.LogError("Patch event of " + name + " failed: " + e.Message); }
        }
    }

    public void UpdatePatchComplete() => Util.Log("Check patch version finish...");

    public IEnumerator CheckPatchVersion()
    {
        var cache = AppConst.CachePath;
        var local = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var cachedPatch = cache + AppConst.PatchName;
        if (File.Exists(cachedPatch) && IsTrusted(cachedPatch)) DecodeCached(AppConst.PatchName, File.ReadAllText(cachedPatch), local, new OrderedDictionary<string, ulong>(StringComparer.Ordinal));
        else Directory.CreateDirectory(cache);

        var fetch = new SignedFetch(AppConst.PatchName);
        Util.Log("Check patch version: " + fetch.Url);
        yield return fetch.Run();
        if (fetch.Error != null)
        {
            Util.Log("Failed to load version file: " + fetch.Url + "\n" + fetch.Error);
            yield break;
        }
        var remote = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var remoteSizes = new OrderedDictionary<string, ulong>(StringComparer.Ordinal);
        if (VersionFile.TryDecode(AppConst.PatchName, fetch.Text, remote, remoteSizes) is { } refused)
        {
            Util.Log("Refused version file: " + refused);
            yield break;
        }
        var files = new List<string>();
        CompareVersionFile(local, remote, files);
        // A patch bundle is read from the cache, where the patch set puts it, not from the installed folder.
        var assets = facade.GetManager<AssetManager>();
        foreach (var name in remote.Keys)
            if (!files.Contains(name)) assets?.UseCacheFor(name);
        if (files.Count == 0)
        {
            UpdatePatchComplete();
            yield break;
        }

        var failed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in files)
        {
            var item = NewItem(cache, name, remote[name], remoteSizes);
            Util.Log("Update patch file: " + item.Url);
            using var request = DownloadPipeline.NewRequest(item);
            yield return request;
            var error = request.isNetworkError || request.isHttpError ? request.error : VersionCommit.Place(item, request.downloadMd5, null);
            if (error != null)
            {
                Util.Log("Failed to load patch file: '" + item.Url + "'\n" + error);
                failed.Add(name);
                continue;
            }
            assets?.UseCacheFor(name);
            InvokePatchEvent(name);
        }
        // Failed files are left out of the recorded patch state, so the next check lists them again.
        var placed = remote.Keys.Where(name => !failed.Contains(name)).Select(name => VersionFile.CacheFile(cache, name));
        var recorded = failed.Count == 0 ? fetch.Bytes
            : Encoding.UTF8.GetBytes(string.Join('\n', fetch.Text.Split('\n').Where(line => !failed.Contains(line.Split('|')[0]))));
        VersionCommit.Write(cachedPatch, recorded, placed);
        UpdatePatchComplete();
    }

    public void ExitGame()
    {
        Util.Log("Exit Game...");
        mEndWatch?.Invoke();
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.LoadScene(0);
    }

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        StartCoroutine(RestartGame());
    }

    public IEnumerator RestartGame()
    {
        if (facade.GetManager<LuaManager>() is { } lua) yield return lua.Restart();
        facade.GetManager(BootManagers.LayerManager)?.Initialize();
        yield return null;
        UpdateScreens.ShowPreloadView?.Invoke();
        yield return null;
        facade.GetManager<AssetManager>()?.UnloadAllAssetBundle(true);
        yield return null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        yield return null;
        facade.RegisterCommand<RestartCommand>(NotiConst.RESTART);
        yield return BringUpToDate();
    }

    // A game run from its sources is always current: there is nothing to fetch or extract.
    private IEnumerator BringUpToDate()
    {
        if (facade.Development is null) return LoadConfig();
        return StartFromSource();
    }

    private IEnumerator StartFromSource()
    {
        yield return null;
        UpdateComplete();
    }

    /// <summary>
    /// Deletes the temporary files a killed earlier run left in the cache folder (downloads, extractions, version
    /// files being written), once per cache folder and process, before anything of this run can have made one.
    /// </summary>
    private static void RemoveLeftovers(string cache)
    {
        lock (CleanedCaches) if (!CleanedCaches.Add(cache)) return;
        if (!Directory.Exists(cache)) return;
        foreach (var path in Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(path);
            // The partial bytes of an interrupted download stay for a resume; the check drops those it no longer wants.
            if (DownloadPipeline.IsPartial(name)) continue;
            if (!name.EndsWith(DownloadSuffix, StringComparison.Ordinal) && !name.EndsWith(WebRequest.PartSuffix, StringComparison.Ordinal)
                && !name.EndsWith(ZipExtractor.TempSuffix, StringComparison.Ordinal) && !AtomicFile.IsTemporaryName(name)) continue;
            Util.Log("Removed a leftover file: " + path);
            DeleteIfExists(path);
        }
    }

    /// <summary>Whether a cached version file's hashes may be trusted; after an unflushed commit every cached file is checked instead.</summary>
    private static bool IsTrusted(string versionPath)
    {
        if (VersionCommit.IsTrusted(versionPath)) return true;
        Util.Log("The last update may not have reached the disk; cached files are checked by hash: " + versionPath);
        return false;
    }

    private static void SetInstalledVersion()
    {
        Preferences.SetString(VersionPreference, AppConst.AppVersion);
        Preferences.Save();
    }

    private static void DeleteIfExists(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }
}
