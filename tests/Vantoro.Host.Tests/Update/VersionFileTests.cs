/*
 * Checks how version files are decoded, compared with the local state and turned into paths inside
 * the cache folder. A version file holds one record per line, name|hash|size, which decoding
 * splits into a hash map and a size map; comparing then lists the names to download. Tests that
 * touch the cache create an UpdateScene first, because it sets the static AppConst values from
 * which the GameManager methods find the folder.
 */
using Vantoro.Host.App;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

public class VersionFileTests
{
    /// <summary>
    /// DecodeVersionFile fills maps supplied by the caller, so each call gets fresh ones; reused
    /// maps would make repeated names look like duplicates.
    /// </summary>
    private static (OrderedDictionary<string, string> Hashes, OrderedDictionary<string, ulong> Sizes) Decode(string content)
    {
        var hashes = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var sizes = new OrderedDictionary<string, ulong>(StringComparer.Ordinal);
        GameManager.DecodeVersionFile(content, hashes, sizes);
        return (hashes, sizes);
    }

    /// <summary>
    /// The size is optional: "a.ab|h1" gives a hash but no size, and a line with a name alone is
    /// skipped. Blank lines, carriage returns, spaces around the size and fields after the third
    /// are tolerated. The largest size is the ulong maximum, 18446744073709551615.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("\n\n", "", "")]
    [InlineData("a.ab|h1|10\n", "a.ab=h1", "a.ab=10")]
    [InlineData("a.ab|h1|10\r\nb.ab|h2| 20 \r\n", "a.ab=h1,b.ab=h2", "a.ab=10,b.ab=20")]
    [InlineData("a.ab|h1\nb.ab|h2|7", "a.ab=h1,b.ab=h2", "b.ab=7")]
    [InlineData("z.ab|h1|1|extra|more\na.ab|h2|18446744073709551615", "z.ab=h1,a.ab=h2", "z.ab=1,a.ab=18446744073709551615")]
    [InlineData("only-a-name\nsub/x.ab|h|3", "sub/x.ab=h", "sub/x.ab=3")]
    public void Decode_keeps_records_in_file_order(string content, string hashes, string sizes)
    {
        var (h, s) = Decode(content);
        // Joining the pairs in map order makes the comparison sensitive to order, so z.ab must
        // stay before a.ab.
        Assert.Equal(hashes, string.Join(',', h.Select(p => p.Key + "=" + p.Value)));
        Assert.Equal(sizes, string.Join(',', s.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// A repeated name is refused even when hash and size agree. An empty size field is an error,
    /// unlike an absent one, and a size one above the ulong maximum overflows. Names that leave the
    /// folder or are absolute are refused during decoding already.
    /// </summary>
    [Theory]
    [InlineData("a.ab|h|1\na.ab|h|1", typeof(ArgumentException), "Same key name:a.ab")]
    [InlineData("a.ab|h|-1", typeof(FormatException), null)]
    [InlineData("a.ab|h|1.5", typeof(FormatException), null)]
    [InlineData("a.ab|h|", typeof(FormatException), null)]
    [InlineData("a.ab|h|18446744073709551616", typeof(OverflowException), null)]
    [InlineData("../evil.ab|h|1", typeof(InvalidDataException), "Refused file name in version file: ../evil.ab")]
    [InlineData("/etc/evil|h|1", typeof(InvalidDataException), "Refused file name in version file: /etc/evil")]
    [InlineData("C:/evil.ab|h|1", typeof(InvalidDataException), "Refused file name in version file: C:/evil.ab")]
    public void Decode_refuses_bad_records(string content, Type error, string? logLine)
    {
        // Capture has to begin before Decode, since the line is logged ahead of the exception
        // reaching the test.
        using var log = Vantoro.Engine.EngineLog.Capture();
        Assert.Throws(error, () => Decode(content));
        if (logLine != null) Assert.True(log.Contains(Vantoro.Engine.LogLevel.Info, logLine));
    }

    /// <summary>
    /// Equal hashes settle the matter without looking for a cached file. Otherwise the cached
    /// file's own hash decides: a match keeps it and lists nothing, while a stale file is deleted
    /// and its name listed for download.
    /// </summary>
    [Theory]
    [InlineData("same hash, file missing", "h1", null, false, false)]
    [InlineData("new hash, cached file already has it", "old", "remote", false, true)]
    [InlineData("new hash, cached file stale", "old", "stale", true, false)]
    [InlineData("not in local map, no cached file", null, null, true, false)]
    [InlineData("not in local map, cached file matches", null, "remote", false, true)]
    public void Compare_lists_what_the_cache_lacks(string _, string? localHash, string? cachedContent, bool listed, bool cachedStays)
    {
        using var scene = new UpdateScene(startServer: false);
        var remoteContent = "remote"u8.ToArray();
        // The remote hash is the MD5 of "remote", so a cached file with that text matches and one
        // with "stale" does not. Only the "h1" case uses a made-up hash, to equal the local one.
        var remote = new OrderedDictionary<string, string> { ["a.ab"] = localHash == "h1" ? "h1" : UpdateScene.Md5(remoteContent) };
        var local = new OrderedDictionary<string, string>();
        if (localHash != null) local["a.ab"] = localHash;
        Directory.CreateDirectory(scene.CacheFolder);
        if (cachedContent != null) File.WriteAllText(scene.CacheFile("a.ab"), cachedContent);

        var files = new List<string>();
        GameManager.CompareVersionFile(local, remote, files);

        Assert.Equal(listed ? ["a.ab"] : Array.Empty<string>(), files);
        Assert.Equal(cachedStays, File.Exists(scene.CacheFile("a.ab")));
    }

    [Fact]
    public void Compare_skips_lua_bundles_of_the_other_pointer_width()
    {
        using var scene = new UpdateScene(startServer: false);
        // Created before LuaLoader.mode is read below, so that the mode is set by then.
        _ = new LuaLoader();
        var other = LuaLoader.mode == "lua64" ? "lua32" : "lua64";
        var remote = new OrderedDictionary<string, string>
        {
            [other + ".ab"] = "h", [other + "_ui.ab"] = "h", ["luaconfig.ab"] = "h",
            [LuaLoader.mode + ".ab"] = "h", [LuaLoader.mode + "_ui.ab"] = "h", ["luafont.ab"] = "h", ["ui.ab"] = "h",
        };
        var files = new List<string>();
        GameManager.CompareVersionFile(new OrderedDictionary<string, string>(), remote, files);
        // Of the names starting with "lua", only luaconfig.ab and those with the current mode's
        // prefix remain; luafont.ab is dropped along with the other width. Names such as ui.ab are
        // unaffected.
        Assert.Equal(["luaconfig.ab", LuaLoader.mode + ".ab", LuaLoader.mode + "_ui.ab", "ui.ab"], files);
    }

    [Theory]
    [InlineData("lua32")]
    [InlineData("lua64")]
    public void Compare_takes_the_script_bundle_prefix_it_is_given(string prefix)
    {
        using var scene = new UpdateScene(startServer: false);
        var other = prefix == "lua64" ? "lua32" : "lua64";
        var remote = new OrderedDictionary<string, string> { [other + ".ab"] = "h", [prefix + ".ab"] = "h", ["luaconfig.ab"] = "h" };
        var files = new List<string>();
        var discarded = new List<string>();

        // Folder and prefix are passed in, so the result does not depend on LuaLoader.mode.
        // Nothing is cached, so the callback has no file to report.
        VersionFile.Compare(new OrderedDictionary<string, string>(), remote, files, scene.CacheFolder, prefix, (name, _) => discarded.Add(name));

        Assert.Equal([prefix + ".ab", "luaconfig.ab"], files);
        Assert.Empty(discarded);
    }

    /// <summary>
    /// The comparison is case-sensitive: "h2" against "H2" counts as changed. Names missing from
    /// the remote map are left out, and lua32.ab stays because no script prefix is filtered here.
    /// </summary>
    [Fact]
    public void Cache_file_set_holds_new_and_changed_names_only()
    {
        var installed = new OrderedDictionary<string, string> { ["same.ab"] = "h1", ["changed.ab"] = "h2", ["gone.ab"] = "h3" };
        var remote = new OrderedDictionary<string, string> { ["same.ab"] = "h1", ["changed.ab"] = "H2", ["new.ab"] = "h4", ["lua32.ab"] = "h5" };
        var set = GameManager.CacheFileSet(installed, remote);
        Assert.Equal(["changed.ab", "new.ab", "lua32.ab"], set.Keys);
        Assert.All(set.Values, Assert.True);
    }

    /// <summary>
    /// Dots are refused only as a whole segment, so "a..b.ab" passes while "sub/./a.ab" does not.
    /// Empty segments, leading separators, drive prefixes even without a slash, and control
    /// characters are refused as well.
    /// </summary>
    [Theory]
    [InlineData("a.ab", true)]
    [InlineData("sub/dir/a.ab", true)]
    [InlineData("a..b.ab", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../a.ab", false)]
    [InlineData("sub/../../a.ab", false)]
    [InlineData("sub/./a.ab", false)]
    [InlineData("sub//a.ab", false)]
    [InlineData("/abs.ab", false)]
    [InlineData("\\\\server\\share\\a.ab", false)]
    [InlineData("..\\a.ab", false)]
    [InlineData("C:a.ab", false)]
    [InlineData("D:/a.ab", false)]
    [InlineData("a.ab\0.txt", false)]
    [InlineData("line\nbreak", false)]
    public void Safe_paths_stay_inside_the_folder(string name, bool accepted)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantoro-safe-path", "cache") + "/";
        var resolved = SafePath.Resolve(folder, name);
        Assert.Equal(accepted, resolved != null);
        // The folder keeps its trailing slash in the full path, so a sibling such as "cache2"
        // would not pass as inside.
        if (resolved != null) Assert.StartsWith(Path.GetFullPath(folder), resolved);
    }

    /// <summary>
    /// Ties AppConst.CachePath to the scene's CacheFolder; other tests place files through the
    /// scene and expect the host to find them there.
    /// </summary>
    [Fact]
    public void Cache_path_of_a_name_is_under_the_version_folder()
    {
        using var scene = new UpdateScene(startServer: false);
        Assert.Equal(Path.GetFullPath(scene.CacheFile("a.ab")), SafePath.Resolve(AppConst.CachePath, "a.ab"));
    }
}
