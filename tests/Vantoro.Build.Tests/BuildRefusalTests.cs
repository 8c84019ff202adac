/*
 * Runs the resource builder on a changed copy of the fixture game and checks what it refuses,
 * writes, ships and deletes. Each test edits the game folder, builds into its own output folder,
 * then inspects the result object and the files on disk. The test framework creates a new instance
 * per test case, so the two folders are not shared and are removed after each one. Tests of
 * incremental behaviour build twice in the same output folder.
 */
namespace Vantoro.Build.Tests;

public class BuildRefusalTests : IDisposable
{
    private readonly string _game = Paths.CopyFixture();
    /// <summary>
    /// Only a name is chosen here; the folder is not created, so tests can check that a refused
    /// build left nothing.
    /// </summary>
    private readonly string _output = Path.Combine(Path.GetTempPath(), "vantoro-out-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that does not exist is skipped, as a refused build may not have created the
        // output.
        foreach (var dir in new[] { _game, _output })
            try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Writes one file into the game copy, replacing a fixture file of the same path and creating
    /// folders as needed.
    /// </summary>
    private void Put(string relative, string text)
    {
        var path = Path.Combine(_game, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public static TheoryData<string, string, string, int?, string> Refusals => new()
    {
        { "Lua/game/broken.lua", "local a = 1\nlocal b = = 2\n", "Lua/game/broken.lua", 2, "unexpected symbol" },
        { "Lua/main.lua", "function main(\n", "Lua/main.lua", 2, "expected" },
        { "Assets/Music/theme.txt", "la la", "Assets/Music/theme.txt", null, "no asset config key covers the asset path 'Music/theme.txt'" },
        { "Assets/Art/x.txt", "x", "Assets/Art/x.txt", null, "no asset config key covers" },
        { "Assets/UI/Shop/Gem.mat", """{ "mainTexture": { "$asset": "Atlas/Common/gem.png" } }""", "Assets/UI/Shop/Gem.mat", null, "Atlas/Common/gem.png" },
        { "Assets/UI/Shop/Shop.prefab", "{ \"root\": {\n  \"name\": \n}", "Assets/UI/Shop/Shop.prefab", 3, "not valid JSON" },
        { "Assets/Config/notes.docx", "x", "Assets/Config/notes.docx", null, "unsupported asset type" },
        { "Assets/Config/sub/items.txt", "x", "Assets/Config/items.txt", null, "several Text assets named 'items'" },
        { "Lua/game/other/helper.lua", "return {}", "Lua/game/sub/helper.lua", null, "already holds 'helper.lua.bytes'" },
        { "AssetConfig.txt", "UI|3\nAtlas|9", "AssetConfig.txt", 2, "must be 1, 2 or 3" },
        { "Patch/bundles.txt", "art_role_hero1.ab\nnope.ab", "Patch/bundles.txt", 2, "'nope.ab' is not an asset bundle" },
        { "Installed.txt", "lua64.ab\n# the patch set is never installed\nart_role_hero1.ab", "Installed.txt", 3, "'art_role_hero1.ab' is not a bundle of the main set" },
        { "Setting.xml", "<settings><setting server=\"x\"/></settings>", "Setting.xml", null, "\"version\" attribute" },
        { "Assets/Luabits/x.txt", "x", "Assets/Luabits/x.txt", null, "no asset config key" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void BadInputsAreRefusedWithTheFileAndLineAndNothingIsWritten(string file, string content, string errorFile, int? line, string fragment)
    {
        Put(file, content);

        var result = ResourceBuilder.Build(Paths.Options(_game, _output));

        Assert.False(result.Success);
        // Exactly one error must contain the fragment, but others may come with it: replacing
        // AssetConfig.txt, for example, also drops the keys of other folders.
        var error = Assert.Single(result.Errors, e => e.Message.Contains(fragment));
        Assert.Equal((errorFile, line), (error.File, error.Line));
        Assert.False(Directory.Exists(Path.Combine(_output, "bundles")));
        Assert.False(Directory.Exists(Path.Combine(_output, "streaming")));
    }

    /// <summary>
    /// Places below the output folder where a key must not lie, with the words that the error uses
    /// for each. The second row shows that deeper folders count too.
    /// </summary>
    public static TheoryData<string, string> ExposedKeys => new()
    {
        { "published/signing.pem", "the published folder" },
        { "published/remote/android/signing.pem", "the published folder" },
        { "streaming/signing.pem", "the installed package" },
        { "bundles/signing.pem", "the bundle folder" },
    };

    [Theory]
    [MemberData(nameof(ExposedKeys))]
    public void ASigningKeyWhereItWouldBeServedOrShippedIsRefusedAndNothingIsWritten(string keyAt, string fragment)
    {
        var key = Path.Combine(_output, keyAt);
        Directory.CreateDirectory(Path.GetDirectoryName(key)!);
        // A real private key is written, so the refusal comes from its location and not from
        // unreadable content.
        File.WriteAllText(key, Vantoro.Host.Update.VersionSignature.CreateKeyPair().PrivateKeyPem);

        var result = ResourceBuilder.Build(Paths.Options(_game, _output, signingKey: key));

        var error = Assert.Single(result.Errors);
        Assert.Equal(key, error.File);
        Assert.Contains("the signing key may not be inside " + fragment, error.Message);
        Assert.True(File.Exists(key), "the refused key is left as it was");
        // The only folder in the output is the one this test made for the key, for example just
        // "published", so the build added none of its own.
        Assert.Equal([Path.GetDirectoryName(keyAt)!.Split('/')[0]], Directory.GetDirectories(_output).Select(Path.GetFileName));
    }

    [Fact]
    public void AMissingSigningKeyIsRefusedBeforeAnythingIsWritten()
    {
        // The path lies in the game copy, outside the refused output folders, so the missing file
        // is the only problem.
        var result = ResourceBuilder.Build(Paths.Options(_game, _output, signingKey: Path.Combine(_game, "no-such-key.pem")));

        Assert.Equal("signing key file not found", Assert.Single(result.Errors).Message);
        Assert.False(Directory.Exists(Path.Combine(_output, BuildLayout.Bundles)));
        Assert.False(Directory.Exists(Path.Combine(_output, BuildLayout.Streaming)));
    }

    [Fact]
    public void ThePrivateFolderLinkedIntoThePublishedFolderIsRefused()
    {
        var exposed = Path.Combine(_output, "published", "remote", "secrets");
        Directory.CreateDirectory(exposed);
        // The private folder looks separate by its path but leads into the published one, so the
        // check has to follow the link to notice it.
        Directory.CreateSymbolicLink(Path.Combine(_output, "private"), exposed);

        var result = ResourceBuilder.Build(Paths.Options(_game, _output));

        Assert.Contains("the signing key may not be inside the published folder", Assert.Single(result.Errors).Message);
        // No file, such as a new key, may have been created through the link before the refusal.
        Assert.Empty(Directory.EnumerateFileSystemEntries(exposed));
    }

    [Fact]
    public void AnInstallListShipsTheFirstRunFilesAndTheListedBundlesAndTheServerKeepsTheWholeSet()
    {
        // The comment, the blank line and the spaces around a name must all be ignored by the
        // reader of the list.
        Put("Installed.txt", "# shipped with the application\nlua64.ab\n\n ui_login.ab \n");

        var result = ResourceBuilder.Build(Paths.Options(_game, _output));

        Assert.True(result.Success, string.Join("\n", result.Errors));
        // Two names come from the list; assetconfig, index and luaconfig are shipped without being
        // listed. Keep this array in ordinal order, because it is compared with sorted results.
        string[] shipped = ["assetconfig.ab", "index.ab", "lua64.ab", "luaconfig.ab", "ui_login.ab"];
        var cache = Path.Combine(_output, "streaming", "cache");
        Assert.Equal(shipped.Append("version.txt").Order(StringComparer.Ordinal),
            Directory.GetFiles(cache).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Each record starts with the file name and its MD5 in lower-case hex, separated by bars.
        // The version file does not list itself, hence the comparison without version.txt.
        var installedVersion = File.ReadAllText(Path.Combine(cache, "version.txt")).Split('\n').Select(l => l.Split('|')).ToArray();
        Assert.Equal(shipped, installedVersion.Select(p => p[0]).Order(StringComparer.Ordinal));
        foreach (var record in installedVersion)
            Assert.Equal(record[1], Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(Path.Combine(cache, record[0])))));
        // The archive holds the same files as the cache folder, with no folder part in their
        // names. The block closes it before the output folder is deleted.
        using (var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(_output, "streaming", "abfile.zip")))
            Assert.Equal(shipped.Append("version.txt").Order(StringComparer.Ordinal), zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        var remote = File.ReadAllText(Path.Combine(_output, "published", "remote", "android", "version.txt")).Split('\n').Select(l => l.Split('|')[0]).ToArray();
        // Neither bundle is in the install list, yet the server's version file must name both, so
        // that the list limits only what ships.
        Assert.Contains("sound.ab", remote);
        Assert.Contains("lua64_game.ab", remote);
        Assert.Superset(shipped.ToHashSet(), remote.ToHashSet());
    }

    [Fact]
    public void ABundleNameStartingWithLuaIsRefusedBecauseUpdatesWouldSkipIt()
    {
        // The added Luabits key gives the new folder a bundle name; without it the build would
        // stop at the missing key, as in the refusal table. The other keys are repeated because
        // this replaces the whole file.
        Put("AssetConfig.txt", "UI|3\nAtlas|1\nArt/Role|3\nSound|1\nConfig|1\nLuabits|1");
        Put("Assets/Luabits/x.txt", "x");

        var result = ResourceBuilder.Build(Paths.Options(_game, _output));

        Assert.Contains(result.Errors, e => e.File == "Assets/Luabits/x.txt" && e.Message.Contains("reserved"));
    }

    [Fact]
    public void AMissing32BitLuaJitFailsTellingToRunTheSetupScript()
    {
        // Options are built directly here to point the 32-bit LuaJIT at a folder that does not
        // exist.
        var result = ResourceBuilder.Build(new BuildOptions { GameFolder = _game, OutputFolder = _output, LuaJit32Folder = Path.Combine(_game, "no-luajit") });

        Assert.Contains(result.Errors, e => e.Message.Contains("scripts/setup-luajit32"));
    }

    [Fact]
    public void AChangedInputRewritesOnlyWhatDependsOnIt()
    {
        // The first build fills the output, so that the second one has something to compare with.
        Assert.True(ResourceBuilder.Build(Paths.Options(_game, _output)).Success);
        Put("Assets/Config/items.txt", "gold|1\n");
        // Without a patch list, art_role_hero1.ab moves into the main set. That is why it appears
        // in the streaming cache below and both version lists change, although the bundle itself
        // is not rewritten.
        File.Delete(Path.Combine(_game, "Patch", "bundles.txt"));

        var result = ResourceBuilder.Build(Paths.Options(_game, _output));

        Assert.True(result.Success, string.Join("\n", result.Errors));
        // No Lua source changed, so the scripts compiled by the first build are used again.
        Assert.Equal(0, result.ScriptsCompiled);
        // The list is exact: an unchanged file that is written again fails the test just as a
        // missing one does. Entries are in ordinal order, and signatures appear only in the
        // published folder.
        Assert.Equal(
        [
            "bundles/config.ab", "bundles/pversion.txt", "bundles/version.txt",
            "published/remote/android/config.ab", "published/remote/android/pversion.txt", "published/remote/android/pversion.txt.sig",
            "published/remote/android/version.txt", "published/remote/android/version.txt.sig", "streaming/abfile.zip", "streaming/cache/art_role_hero1.ab", "streaming/cache/config.ab", "streaming/cache/version.txt",
        ], result.Written.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ARemovedAssetFolderRemovesItsBundleFromEveryOutputFolder()
    {
        Assert.True(ResourceBuilder.Build(Paths.Options(_game, _output)).Success);
        Directory.Delete(Path.Combine(_game, "Assets", "Sound"), recursive: true);

        var result = ResourceBuilder.Build(Paths.Options(_game, _output));

        // One removed source folder must clear the bundle from all three places, and the version
        // list must drop it as well, so that it no longer names a deleted file.
        Assert.Equal(["bundles/sound.ab", "published/remote/android/sound.ab", "streaming/cache/sound.ab"], result.Deleted.Order(StringComparer.Ordinal));
        Assert.DoesNotContain("sound.ab", File.ReadAllText(Path.Combine(_output, "bundles", "version.txt")));
    }
}
