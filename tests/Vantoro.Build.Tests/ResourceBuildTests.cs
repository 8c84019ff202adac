/*
 * Examines one finished build of the fixture from the outside: version files, signatures, folder
 * layout, bundle contents, dependency manifest and Lua bytecode. The tests share the output folder
 * of a single FixtureBuild, so they must leave its files as they found them. Small helpers turn a
 * bundle name into parsed entries, text or raw bytes, and RunLuaJit executes extracted bytecode in
 * a separate process. The last test builds again into the same folder and expects that nothing is
 * written.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using Vantoro.Engine;

namespace Vantoro.Build.Tests;

public class ResourceBuildTests(FixtureBuild build) : IClassFixture<FixtureBuild>
{
    /// <summary>
    /// Bundles listed in version.txt, in ordinal order because the tests compare them with
    /// ordinally sorted names. A dot sorts before an underscore, so lua32.ab precedes
    /// lua32_game.ab. The patch bundle art_role_hero1.ab is left out, as it belongs to
    /// pversion.txt.
    /// </summary>
    private static readonly string[] MainSet =
    [
        "assetconfig.ab", "atlas.ab", "config.ab", "index.ab", "lua32.ab", "lua32_game.ab", "lua64.ab", "lua64_game.ab",
        "luaconfig.ab", "patch.ab", "sound.ab", "ui_login.ab",
    ];

    /// <summary>
    /// Lines have the form name|md5|size. Parsing is strict: a blank line, such as one after a
    /// trailing newline, has no second field and throws, and so does a repeated name.
    /// </summary>
    private static Dictionary<string, (string Md5, long Size)> ReadVersionFile(string path) =>
        File.ReadAllText(path).Split('\n').Select(l => l.Split('|')).ToDictionary(p => p[0], p => (p[1], long.Parse(p[2])));

    /// <summary>
    /// Lower-case hex, because the result is compared as text with the hash in the version file.
    /// </summary>
    private static string Md5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));

    private BundleFile Bundle(string name) => BundleFile.Parse(File.ReadAllBytes(build.File("bundles/" + name)));

    [Fact]
    public void TheBuildSucceedsAndVersionFilesDescribeTheFilesExactly()
    {
        Assert.True(build.Result.Success, string.Join("\n", build.Result.Errors));
        Assert.Equal("1.0.0", build.Result.Version);
        var version = ReadVersionFile(build.File("bundles/version.txt"));
        Assert.Equal(MainSet, version.Keys.Order(StringComparer.Ordinal));
        // The one version file has to describe three copies of the bundles: the build's own, the
        // installed ones and those on the server.
        foreach (var folder in new[] { "bundles", "streaming/cache", "published/remote/android" })
            foreach (var (name, (md5, size)) in version)
            {
                var path = build.File($"{folder}/{name}");
                Assert.Equal((md5, size), (Md5(path), new FileInfo(path).Length));
            }
        var patch = ReadVersionFile(build.File("published/remote/android/pversion.txt"));
        Assert.Equal(["art_role_hero1.ab"], patch.Keys);
        Assert.Equal(patch["art_role_hero1.ab"].Md5, Md5(build.File("published/remote/android/art_role_hero1.ab")));
        // The patch bundle is published for the remote side only and must not be among the
        // installed files.
        Assert.False(File.Exists(build.File("streaming/cache/art_role_hero1.ab")));
    }

    [Fact]
    public void RemoteVersionFilesAreSignedWithTheKeyTheHostSettingsOverlayNames()
    {
        // The public key is taken from the settings the build wrote, so the test fails if that key
        // and the signing key do not belong together.
        using var overlay = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(build.File("host-settings.json")));
        var publicKey = overlay.RootElement.GetProperty(Vantoro.Host.Update.VersionSignature.SettingKey).GetString();
        foreach (var name in new[] { "version.txt", "pversion.txt" })
        {
            var data = File.ReadAllBytes(build.File("published/remote/android/" + name));
            var signature = File.ReadAllText(build.File("published/remote/android/" + name + ".sig"));
            Assert.True(Vantoro.Host.Update.VersionSignature.Verify(data, signature, publicKey), name);
            // One extra byte must break the signature. Without this check, a Verify that accepts
            // everything would pass.
            Assert.False(Vantoro.Host.Update.VersionSignature.Verify([.. data, (byte)'\n'], signature, publicKey), name);
        }
        // Unix file modes are not available on Windows. The comparison is exact, so a permission
        // for group or others on the private key fails the test.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(build.File("private/keys/version-signing.pem")));
    }

    [Fact]
    public void TheInstalledFolderTheArchiveAndTheServerFoldersAreLaidOut()
    {
        Assert.Equal(File.ReadAllBytes(Path.Combine(Paths.Fixture, "Setting.xml")), File.ReadAllBytes(build.File("streaming/Setting.xml")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Paths.Fixture, "ServerConfig.txt")), File.ReadAllBytes(build.File("published/config/1.0.0/config.txt")));
        var installed = Directory.GetFiles(build.File("streaming/cache")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // version.txt is added by hand because it does not list itself.
        Assert.Equal(MainSet.Append("version.txt").Order(StringComparer.Ordinal), installed);
        using var zip = ZipFile.OpenRead(build.File("streaming/abfile.zip"));
        // FullName includes any folder prefix, so equality with the bare file names also proves
        // that the archive is flat.
        Assert.Equal(installed, zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        foreach (var entry in zip.Entries)
        {
            using var s = entry.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            Assert.Equal(File.ReadAllBytes(build.File("streaming/cache/" + entry.FullName)), m.ToArray());
        }
        Assert.Equal(File.ReadAllText(build.File("bundles/version.txt")), File.ReadAllText(build.File("published/remote/android/version.txt")));
    }

    [Fact]
    public void BundlesHoldTheAssetsByTheNamingRuleAndTheConfigBundlesTheirTexts()
    {
        // Entries are not sorted here, so their stored order is part of the check. The kinds on
        // the next line match by position: Button is a material, LoginPanel a template and bg a
        // texture.
        Assert.Equal(["Button", "LoginPanel", "bg"], Bundle("ui_login.ab").Entries.Select(e => e.Name));
        Assert.Equal([AssetKind.Material, AssetKind.Template, AssetKind.Texture], Bundle("ui_login.ab").Entries.Select(e => e.Kind));
        Assert.Equal(["icon"], Bundle("atlas.ab").Entries.Select(e => e.Name));
        Assert.Equal(["idle"], Bundle("patch.ab").Entries.Select(e => e.Name));
        // The whole text is compared, which fixes the line order and the absence of a trailing
        // newline.
        Assert.Equal("UI|3\nAtlas|1\nArt/Role|3\nSound|1\nConfig|1", Text("assetconfig.ab", "AssetConfig"));
        Assert.Equal("lua32.ab\nlua32_game.ab\nlua64.ab\nlua64_game.ab", Text("luaconfig.ab", "LuaConfig"));
        Assert.Equal(["main.lua.bytes"], Bundle("lua64.ab").Entries.Select(e => e.Name));
        Assert.Equal(["logic.lua.bytes", "helper.lua.bytes"], Bundle("lua64_game.ab").Entries.Select(e => e.Name));
    }

    /// <summary>
    /// Single makes the test fail when the bundle has no asset of that name or more than one.
    /// </summary>
    private string Text(string bundle, string asset)
    {
        var file = Bundle(bundle);
        return System.Text.Encoding.UTF8.GetString(file.Read(file.Entries.Single(e => e.Name == asset)));
    }

    [Fact]
    public void TheManifestListsDependenciesAndLoadedBundlesResolveAcrossThem()
    {
        var index = AssetBundle.LoadFromFile(build.File("bundles/index.ab"))!;
        var manifest = index.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // Unload(false) releases the bundle but keeps the objects loaded from it, so the manifest
        // stays usable below.
        index.Unload(false);
        // index.ab carries the manifest and is not listed in it, while the patch bundle is. The
        // expected names are sorted because GetAllAssetBundles is compared in order.
        Assert.Equal(MainSet.Where(n => n != "index.ab").Append("art_role_hero1.ab").Order(StringComparer.Ordinal), manifest.GetAllAssetBundles());
        Assert.Equal(["atlas.ab"], manifest.GetAllDependencies("ui_login.ab"));
        Assert.Empty(manifest.GetAllDependencies("atlas.ab"));

        // Dependencies are loaded first and ui_login.ab last, which is why bundles[^1] below is
        // the bundle that holds the material.
        var bundles = manifest.GetAllDependencies("ui_login.ab").Append("ui_login.ab").Select(n => AssetBundle.LoadFromFile(build.File("bundles/" + n))!).ToList();
        try
        {
            var material = bundles[^1].LoadAsset<Material>("Button")!;
            Assert.Equal(new Color(1, 1, 1, 0.5f), material.color);
            Assert.Equal(Color.green, material.mainTexture!.GetPixel(0, 0));
        }
        finally
        {
            foreach (var b in bundles) b.Unload(true);
        }
    }

    private byte[] Chunk(string bundle, string asset)
    {
        var file = Bundle(bundle);
        return file.Read(file.Entries.Single(e => e.Name == asset)).ToArray();
    }

    [Fact]
    public void Lua64BundlesHoldGc64BytecodeWithLineInfoThatTheHostLuaJitRuns()
    {
        var chunk = Chunk("lua64.ab", "main.lua.bytes");
        // A LuaJIT dump starts with ESC, L, J and a format version, followed by a flags byte. In
        // that byte 0x08 marks the two-slot frames of GC64 builds and 0x02 marks stripped debug
        // data, so the first must be set and the second clear.
        Assert.Equal(new byte[] { 0x1B, 0x4C, 0x4A, 0x02 }, chunk[..4]);
        Assert.Equal(0x08, chunk[4] & 0x08);
        Assert.Equal(0, chunk[4] & 0x02);

        // The preloaded game/logic module answers in place of the real one, so main.lua runs alone
        // without a search path.
        Assert.Equal("42", RunLuaJit("/usr/bin/luajit", chunk,
            "package.preload['game/logic'] = function() return { answer = function() return 42 end } end dofile(arg[1]) io.write(main())"));
    }

    [Lua32Fact]
    public void Lua32BundlesHold32BitBytecodeThatThe64BitLuaJitRefuses()
    {
        var chunk = Chunk("lua32_game.ab", "helper.lua.bytes");
        Assert.Equal(new byte[] { 0x1B, 0x4C, 0x4A, 0x02 }, chunk[..4]);
        // The mask 0x0A joins 0x08 and 0x02: neither GC64 frames nor stripped debug data.
        Assert.Equal(0, chunk[4] & 0x0A);

        // loadfile returns nil and a message instead of raising, so the script can print the
        // reason for the refusal.
        Assert.Contains("incompatible", RunLuaJit("/usr/bin/luajit", chunk, "local f, e = loadfile(arg[1]) io.write(tostring(e))"));
        var exe = Path.Combine(Paths.LuaJit32, "usr/bin/luajit");
        // The private interpreter needs its own library folder to start. double(21) must then give
        // 42.
        Assert.Equal("42", RunLuaJit(exe, chunk, "io.write(dofile(arg[1]).double(21))", Path.Combine(Paths.LuaJit32, "usr/lib/i386-linux-gnu")));
    }

    /// <summary>
    /// The script sets arg itself, because it is passed with -e and not as a file. Standard error
    /// is appended to the output and the exit code is not checked, so a Lua error appears in the
    /// returned text and fails the caller's comparison.
    /// </summary>
    private static string RunLuaJit(string exe, byte[] chunk, string script, string? libraryPath = null)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, chunk);
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-e", $"arg = {{ [1] = '{file}' }} " + script }) start.ArgumentList.Add(a);
            if (libraryPath is not null) start.Environment["LD_LIBRARY_PATH"] = libraryPath;
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return output;
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ARepeatedBuildOfUnchangedInputsWritesAndCompilesNothing()
    {
        // ToDictionary records the times now, before the second build. The private folder is
        // included, so a rewritten key or cache file would be noticed too.
        var stamps = Directory.EnumerateFiles(build.Output, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var again = ResourceBuilder.Build(Paths.Options(Paths.Fixture, build.Output));

        Assert.True(again.Success);
        Assert.Empty(again.Written);
        Assert.Empty(again.Deleted);
        Assert.Equal(0, again.ScriptsCompiled);
        Assert.All(stamps, s => Assert.Equal(s.Value, File.GetLastWriteTimeUtc(s.Key)));
    }
}
