using Vantoro.Build;
using Vantoro.DevServer.Resources;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// Two remote resource sets of the game-mini fixture, each with the same bulk bundles of other contents, signed
/// with the installed build's key and served slowly by an in-process resource server, so that every switch
/// from one set to the other is an update of several files that takes a second or two.
/// </summary>
internal sealed class CrashServer : IDisposable
{
    public const int BulkFiles = 12;
    public const int BulkSize = 320 << 10;

    private readonly string mRoot;

    public CrashServer(BuiltGame installed)
    {
        mRoot = Directory.CreateTempSubdirectory("vantoro-crash-server-").FullName;
        var key = installed.Layout.Path(BuildLayout.SigningKey);
        Sets = [Publish("a", key, 1), Publish("b", key, 2)];
        Installed = new CrashSet("installed", installed.Layout.Path(BuildLayout.Streaming + "/cache"));
        Server = ResourceServer.Start(new ResourceServerOptions
        {
            Port = 0,
            Root = mRoot,
            Faults = new Dictionary<string, ResourceFault>
            {
                ["/sets/*"] = new() { ChunkSize = 32 << 10, ChunkDelay = TimeSpan.FromMilliseconds(8) },
            },
        });
    }

    public ResourceServer Server { get; }

    public CrashSet[] Sets { get; }

    public CrashSet Installed { get; }

    public string Root => mRoot;

    /// <summary>The address a server configuration gives as "URL_RESOURCES_SERVER" for a set.</summary>
    public string AssetUri(CrashSet set) => Server.BaseAddress + "sets/" + set.Name + "/";

    /// <summary>True when <paramref name="md5"/> is the content of <paramref name="name"/> in one of the sets a cache can hold.</summary>
    public bool IsKnown(string name, string md5) =>
        Sets.Append(Installed).Any(s => s.Files.TryGetValue(name, out var file) && file.Md5 == md5);

    public void Dispose()
    {
        Server.Dispose();
        try { Directory.Delete(mRoot, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Builds and serves one more set, its game folder changed by <paramref name="edit"/> first (see <see cref="AssetUri"/>).</summary>
    public CrashSet PublishEdited(string name, BuiltGame installed, Action<string> edit) =>
        Publish(name, installed.Layout.Path(BuildLayout.SigningKey), 3, edit);

    private CrashSet Publish(string name, string signingKey, int seed, Action<string>? edit = null)
    {
        var game = Path.Combine(mRoot, "games", name);
        CopyFolder(Path.Combine(BuiltGame.Repo, "tests", "fixtures", "game-mini"), game);
        edit?.Invoke(game);
        File.AppendAllText(Path.Combine(game, "AssetConfig.txt"), "\nBulk|2\n");
        var random = new Random(seed);
        Directory.CreateDirectory(Path.Combine(game, "Assets", "Bulk"));
        for (int i = 0; i < BulkFiles; i++)
        {
            var data = new byte[BulkSize];
            random.NextBytes(data);
            File.WriteAllBytes(Path.Combine(game, "Assets", "Bulk", $"p{i}.bytes"), data);
        }
        var output = Path.Combine(mRoot, "builds", name);
        var result = ResourceBuilder.Build(new BuildOptions { GameFolder = game, OutputFolder = output, SigningKeyFile = signingKey });
        Assert.True(result.Success, string.Join("\n", result.Errors));
        var served = Path.Combine(mRoot, "sets", name, "android");
        CopyFolder(new BuildLayout(output).Path(BuiltGame.Remote), served);
        return new CrashSet(name, served);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
