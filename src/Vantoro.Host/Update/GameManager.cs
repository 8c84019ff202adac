using System.Collections;
using System.Globalization;
using System.Text;
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Assets;
using Vantoro.Host.LuaHost;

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
    public const string DownloadSuffix = ".download";

    /// <summary>How many files of the download list are queued ahead of the one being checked.</summary>
    public const int DownloadLookahead = 32;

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
        var local = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var localSizes = new OrderedDictionary<string, ulong>(StringComparer.Ordinal);
        var cachedVersion = cache + AppConst.VerionName;
        RemoveLeftovers(cache);
        if (File.Exists(cachedVersion) && IsTrusted(cachedVersion)) DecodeCached(AppConst.VerionName, File.ReadAllText(cachedVersion), local, localSizes);
        else Directory.CreateDirectory(cache);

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
        var remote = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var remoteSizes = new OrderedDictionary<string, ulong>(StringComparer.Ordinal);
        if (TryDecode(AppConst.VerionName, fetch.Text, remote, remoteSizes) is { } refused)
        {
            // A signed file that does not decode is a broken release: the boot stops, and says so.
            UpdateView(LabelCheckFailed + refused, 0);
            Util.Log("Refused version file: " + refused);
            yield break;
        }
        var files = new List<string>();
        CompareVersionFile(local, remote, files);

        using (var stream = WebRequest.Get(AppConst.StreamPath + AppConst.VerionName))
        {
            yield return stream;
            if (stream.isNetworkError || stream.isHttpError)
            {
                Util.Log("Failed to Load Stream Version.txt!\n" + stream.error);
                yield break;
            }
            var installed = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            if (TryDecode("installed " + AppConst.VerionName, stream.text, installed, new OrderedDictionary<string, ulong>(StringComparer.Ordinal)) is { } broken)
                Util.Log("Refused version file: " + broken);
            CompareStreamFile(installed, remote);
        }

        if (files.Count == 0)
        {
            // A host stopped after its last file went into place but before the version file (or before the files
            // of the last commit were flushed): every file now checks out.
            if (!IsTrusted(cachedVersion) || !File.Exists(cachedVersion) || !File.ReadAllBytes(cachedVersion).AsSpan().SequenceEqual(fetch.Bytes))
                VersionCommit.Write(cachedVersion, fetch.Bytes, remote.Keys.Select(name => ResolveCacheFile(cache, name)));
            UpdateComplete();
            yield break;
        }
        float total = 0;
        foreach (var name in files) total += remoteSizes.TryGetValue(name, out var size) ? size : 0;
        Util.Log("Total Download Bytes: " + (total * (1f / 1024)).ToString(CultureInfo.InvariantCulture) + " KB...");

        if (AppConst.IsShowMessageBox)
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

        ulong downloaded = 0;
        var pending = new Queue<WebRequest>();
        WebRequest? last = null;
        int queued = 0;
        try
        {
            foreach (var name in files)
            {
                // Files ahead start on the background one after another as each completes, so one frame can take in several.
                for (; queued < files.Count && pending.Count < DownloadLookahead; queued++)
                {
                    var ahead = NewDownload(cache, files[queued], remoteSizes);
                    last = last == null ? ahead.SendWebRequest() : ahead.SendAfter(last, remote[files[queued - 1]]);
                    pending.Enqueue(ahead);
                }
                using var request = pending.Dequeue();
                Util.Log("Update file: " + request.url);
                while (true)
                {
                    if (AppConst.IsShowUpdata) UpdateView(LabelUpdating, (downloaded + (ulong)request.downloadedBytes) / total);
                    if (request.isDone) break;
                    yield return null;
                }
                var target = ResolveCacheFile(cache, name);
                var error = request.isNetworkError || request.isHttpError ? request.error : AcceptDownload(target, remote[name], request.downloadMd5);
                if (error != null)
                {
                    UpdateView(LabelUpdateFailed + name, 0);
                    Util.Log("Failed to load '" + request.url + "', update stop.\n" + error);
                    foreach (var ahead in pending) ahead.Dispose();
                    foreach (var ahead in pending)
                    {
                        while (!ahead.isDone) yield return null;
                        DeleteIfExists(ahead.downloadPath!);
                    }
                    yield break;
                }
                downloaded += (ulong)request.downloadedBytes;
            }
        }
        finally
        {
            foreach (var ahead in pending) ahead.Dispose();
        }
        // Downloads skip the fsync (a killed process leaves at most a temporary name); the files reach stable storage in
        // a background pass after the commit, and until it ends the next start checks them by hash (a power cut).
        VersionCommit.Write(cachedVersion, fetch.Bytes, remote.Keys.Select(name => ResolveCacheFile(cache, name)));
        UpdateComplete();
    }

    private static WebRequest NewDownload(string cache, string name, IDictionary<string, ulong> sizes) =>
        UpdateLimits.Download(AppConst.AssetPath + name + "?r=" + Util.GetTime(), ResolveCacheFile(cache, name) + DownloadSuffix,
            sizes.TryGetValue(name, out var size) ? size : null);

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

    /// <summary>
    /// Adds the name|md5|size records of <paramref name="content"/> to both maps. A repeated name, a size that is
    /// not an unsigned integer, or a name that would lead outside the resource folder is an error.
    /// </summary>
    public static void DecodeVersionFile(string content, IDictionary<string, string> dict, IDictionary<string, ulong> size)
    {
        foreach (var record in content.Split('\n'))
        {
            var fields = record.Split('|');
            if (fields.Length < 2) continue;
            var name = fields[0];
            if (!SafePath.IsSafeName(name))
            {
                Util.Log("Refused file name in version file: " + name);
                throw new InvalidDataException("Refused file name in version file: " + name);
            }
            if (dict.ContainsKey(name)) Util.Log("Same key name:" + name);
            dict.Add(name, fields[1]);
            if (fields.Length >= 3)
                size.Add(name, ulong.Parse(fields[2], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Decodes record by record; null when all decode, else "name line N: why (record)" (the maps then hold the records before it).</summary>
    internal static string? TryDecode(string fileName, string content, IDictionary<string, string> dict, IDictionary<string, ulong> size)
    {
        var records = content.Split('\n');
        for (int i = 0; i < records.Length; i++)
        {
            try { DecodeVersionFile(records[i], dict, size); }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or InvalidDataException)
            {
                var why = e is ArgumentException && e is not ArgumentOutOfRangeException ? "a repeated name" : e is InvalidDataException ? "a refused name" : "a bad size";
                return $"{fileName} line {i + 1}: {why} ({records[i].TrimEnd('\r')})";
            }
        }
        return null;
    }

    // A cached version file that does not decode (a damaged disk) is not trusted: the check then compares against
    // an empty map, so every cached file is checked by its hash, as after a power cut.
    private static void DecodeCached(string fileName, string content, IDictionary<string, string> dict, IDictionary<string, ulong> size)
    {
        if (TryDecode(fileName, content, dict, size) is not { } broken) return;
        Util.Log("The cached version file does not decode (" + broken + "): every cached file is checked by its hash");
        dict.Clear();
        size.Clear();
    }

    /// <summary>Appends to <paramref name="files"/> the remote names to download, and deletes cached copies whose hash is stale.</summary>
    public static void CompareVersionFile(IDictionary<string, string> local, IDictionary<string, string> remote, List<string> files)
    {
        var mode = LuaLoader.mode;
        var cache = AppConst.CachePath;
        foreach (var (name, hash) in remote)
        {
            if (name.StartsWith("lua", StringComparison.Ordinal) && name != "luaconfig.ab" && !name.StartsWith(mode, StringComparison.Ordinal)) continue;
            if (local.TryGetValue(name, out var localHash) && localHash == hash) continue;
            var path = ResolveCacheFile(cache, name);
            if (File.Exists(path))
            {
                if (Util.md5file(path) == hash) continue;
                File.Delete(path);
            }
            files.Add(name);
        }
    }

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
            if (File.Exists(ResolveCacheFile(AppConst.CachePath, name))) assets.UseCacheFor(name);
    }

    /// <summary>The remote names that the installed set lacks or has with another hash, each mapped to true.</summary>
    public static Dictionary<string, bool> CacheFileSet(IDictionary<string, string> stream, IDictionary<string, string> remote)
    {
        var set = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (name, hash) in remote)
            if (!stream.TryGetValue(name, out var installedHash) || installedHash != hash) set[name] = true;
        return set;
    }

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
        if (TryDecode(AppConst.PatchName, fetch.Text, remote, remoteSizes) is { } refused)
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
            var url = AppConst.AssetPath + name + "?r=" + Util.GetTime();
            Util.Log("Update patch file: " + url);
            var target = ResolveCacheFile(cache, name);
            using var request = UpdateLimits.Download(url, target + DownloadSuffix, remoteSizes.TryGetValue(name, out var size) ? size : null);
            yield return request;
            var error = request.isNetworkError || request.isHttpError ? request.error : AcceptDownload(target, remote[name], request.downloadMd5);
            if (error != null)
            {
                Util.Log("Failed to load patch file: '" + url + "'\n" + error);
                failed.Add(name);
                continue;
            }
            assets?.UseCacheFor(name);
            InvokePatchEvent(name);
        }
        // Failed files are left out of the recorded patch state, so the next check lists them again.
        var placed = remote.Keys.Where(name => !failed.Contains(name)).Select(name => ResolveCacheFile(cache, name));
        var recorded = failed.Count == 0 ? fetch.Bytes
            : Encoding.UTF8.GetBytes(string.Join('\n', fetch.Text.Split('\n').Where(line => !failed.Contains(line.Split('|')[0]))));
        VersionCommit.Write(cachedPatch, recorded, placed);
        UpdatePatchComplete();
    }

    public void ExitGame()
    {
        Util.Log("Exit Game...");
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

    /// <summary>The cache path of a version file name; names were checked when decoded, this guards maps built elsewhere.</summary>
    private static string ResolveCacheFile(string cache, string name)
    {
        if (SafePath.Resolve(cache, name) is { } path) return path;
        Util.Log("Refused file name in version file: " + name);
        throw new InvalidDataException("Refused file name in version file: " + name);
    }

    /// <summary>Moves a finished download into place when its MD5 (computed while it streamed) is the expected one; otherwise deletes it and gives the reason.</summary>
    private static string? AcceptDownload(string target, string expectedHash, string? hash)
    {
        var temp = target + DownloadSuffix;
        if (hash != expectedHash)
        {
            DeleteIfExists(temp);
            return "MD5 mismatch: expected " + expectedHash + ", got " + hash;
        }
        File.Move(temp, target, overwrite: true);
        return null;
    }

    private static void DeleteIfExists(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }
}
