using Vantoro.Build;
using Vantoro.Engine;
using Vantoro.Host.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// One installed host: a data folder kept across all its runs, its own streaming folder whose setting file points
/// at its own server configuration, which names the remote set it updates to.
/// </summary>
internal sealed class CrashLane
{
    private readonly CrashServer mServer;
    private readonly string mConfig;
    private readonly string mSettings;

    /// <param name="settings">Host settings added to the installed build's ones for this lane.</param>
    public CrashLane(CrashServer server, BuiltGame installed, string folder, string name, IReadOnlyDictionary<string, string>? settings = null)
    {
        mServer = server;
        Data = Path.Combine(folder, "data");
        Streaming = Path.Combine(folder, "streaming");
        installed.CopyTo(BuildLayout.Streaming, Streaming);
        var version = installed.Result.Version;
        File.WriteAllText(Path.Combine(Streaming, "Setting.xml"),
            $"""<settings><setting version="{version}" server="{server.Server.BaseAddress}lanes/{name}/config/" appid="mini" channel="test" vtime="1" /></settings>""");
        mConfig = Path.Combine(server.Root, "lanes", name, "config", version, "config.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(mConfig)!);
        // The lanes alternate between two fixed builds, so every switch back would be an older signed set, which a
        // host refuses as a replay; for this test each switch is a new release, so its hosts forget the sequences.
        mSettings = Path.Combine(folder, "host-settings.json");
        var merged = Vantoro.Host.App.BuildSettings.Load(installed.Layout.Path(BuildLayout.HostSettings));
        merged[Vantoro.Host.Update.VersionSequence.ResetSettingKey] = "true";
        foreach (var (key, value) in settings ?? new Dictionary<string, string>()) merged[key] = value;
        Directory.CreateDirectory(folder);
        File.WriteAllText(mSettings, System.Text.Json.JsonSerializer.Serialize(merged));
        Cache = Path.Combine(Data, "cache", version);
    }

    public string Data { get; }

    public string Streaming { get; }

    public string Cache { get; }

    /// <summary>Points this lane's server configuration at <paramref name="set"/>; only between runs of the lane.</summary>
    public void Publish(CrashSet set) =>
        File.WriteAllText(mConfig, $"URL_RESOURCES_SERVER={mServer.AssetUri(set)}\nIS_VERIFY=0\nIS_SHOWUPDATA=1\nIS_SHOWMESSAGEBOX=0\n");

    public CrashHost Start() => new(Data, Streaming, mSettings);

    /// <summary>Waits until the cached set is no longer on trial (its scripts ran long enough); false at the timeout.</summary>
    public bool WaitUntilKnownGood(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (KnownGood.Read(Cache).Trial != null)
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>
    /// What is wrong with the cache folder of a host that finished its update to <paramref name="set"/>: its version
    /// file must be the set's, every file it names must be there with that MD5 and size (or be installed with that MD5), every other file under a real name
    /// must be a whole copy from one of the sets, and no temporary file may be left (the marker of an unflushed
    /// commit may: it only makes the next start check the files by hash).
    /// </summary>
    public List<string> CacheProblems(CrashSet set)
    {
        var problems = new List<string>();
        var versionFile = Path.Combine(Cache, "version.txt");
        if (!File.Exists(versionFile)) return ["no version.txt in " + Cache];
        var versionBytes = File.ReadAllBytes(versionFile);
        if (!versionBytes.AsSpan().SequenceEqual(set.VersionBytes)) problems.Add("version.txt is not the one of set " + set.Name);
        foreach (var (name, (md5, size)) in CrashSet.Parse(versionBytes))
        {
            var path = Path.Combine(Cache, name);
            if (!File.Exists(path))
            {
                // The asset service reads a name whose installed copy has the remote hash from the installed folder.
                if (!mServer.Installed.Files.TryGetValue(name, out var installed) || installed.Md5 != md5) problems.Add(name + " is missing");
            }
            else if (new FileInfo(path).Length != size) problems.Add($"{name} has {new FileInfo(path).Length} bytes, not {size}");
            else if (CrashSet.Md5(path) != md5) problems.Add(name + " has another MD5 than version.txt names");
        }
        foreach (var path in Directory.EnumerateFiles(Cache, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(Cache, path).Replace(Path.DirectorySeparatorChar, '/');
            // The marker of a commit whose background flush the kill cut short: the next start checks every file.
            if (name == "version.txt" + VersionCommit.MarkerSuffix || name == KnownGood.StateFile) continue;
            // The known-good record being written when the host was killed at its start; the next start removes it.
            if (name.StartsWith("." + KnownGood.StateFile + ".", StringComparison.Ordinal) && AtomicFile.IsTemporaryName(name)) continue;
            if (IsTemporary(name)) problems.Add("temporary file left: " + name);
            // The known-good set kept aside by the update: whole files and the version file of a set published before.
            else if (name.StartsWith(KnownGood.AsideFolder + "/", StringComparison.Ordinal) ? !IsKnownAside(name[(KnownGood.AsideFolder.Length + 1)..], path)
                : name != "version.txt" && !mServer.IsKnown(name, CrashSet.Md5(path))) problems.Add(name + " is not a whole copy of any published version");
        }
        return problems;
    }

    private bool IsKnownAside(string name, string path) => name == "version.txt"
        ? mServer.Sets.Append(mServer.Installed).Any(set => set.VersionBytes.AsSpan().SequenceEqual(File.ReadAllBytes(path)))
        : mServer.IsKnown(name, CrashSet.Md5(path));

    private static bool IsTemporary(string name) =>
        name.EndsWith(WebRequest.PartSuffix, StringComparison.Ordinal) || name.EndsWith(GameManager.DownloadSuffix, StringComparison.Ordinal)
        || name.EndsWith(ZipExtractor.TempSuffix, StringComparison.Ordinal) || Path.GetFileName(name).StartsWith('.');
}
