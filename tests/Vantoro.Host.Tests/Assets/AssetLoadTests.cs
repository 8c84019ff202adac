/*
 * Checks how AssetManager gets from an asset path to a bundle file and a typed asset, and what it
 * returns and logs when a step fails. AssetScene supplies the manager and writes real bundle files
 * into the cache and installed folders. A typical test initialises the scene, which writes the
 * manifest and config the manager reads, then writes bundles, loads from them and compares the
 * result with the reference counts and host log lines. Tests of Initialize itself write those two
 * files by hand or leave them out.
 */
using Vantoro.Engine;
using Vantoro.Host.Assets;
using static Vantoro.Host.Tests.Assets.AssetScene;

namespace Vantoro.Host.Tests.Assets;

public sealed class AssetLoadTests : IDisposable
{
    private readonly AssetScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private AssetManager Assets => mScene.Assets;

    /// <summary>
    /// An asset's name is its path without folder or extension, so LoginPanel.png and
    /// LoginPanel.prefab are both named "LoginPanel" and only the requested type tells them apart.
    /// The file name has to be ui_login.ab because that is what the default config gives for paths
    /// under UI/Login.
    /// </summary>
    private void WriteLoginBundle() => mScene.WriteBundle("ui_login.ab",
        Png("UI/Login/LoginPanel.png"), Template("UI/Login/LoginPanel.prefab"), Png("UI/Login/bg.png"), Material("UI/Login/Button.mat"),
        Text("UI/Login/notes.txt", "hello"), Wav("UI/Login/click.wav"));

    /// <summary>
    /// Sprite and texture loads read the same bg.png, so these two rows show that the method
    /// decides the type and not the file.
    /// </summary>
    public static TheoryData<string, Type> TypedLoads => new()
    {
        { nameof(AssetManager.LoadSprite), typeof(Sprite) },
        { nameof(AssetManager.LoadTexture), typeof(Texture2D) },
        { nameof(AssetManager.LoadText), typeof(TextAsset) },
        { nameof(AssetManager.LoadMaterial), typeof(Material) },
        { nameof(AssetManager.LoadAudioClip), typeof(AudioClip) },
    };

    /// <summary>
    /// A method added to TypedLoads needs a key here too, or the indexer throws
    /// KeyNotFoundException before anything is loaded.
    /// </summary>
    private static readonly Dictionary<string, string> PathOf = new()
    {
        [nameof(AssetManager.LoadSprite)] = "UI/Login/bg.png",
        [nameof(AssetManager.LoadTexture)] = "UI/Login/bg.png",
        [nameof(AssetManager.LoadText)] = "UI/Login/notes.txt",
        [nameof(AssetManager.LoadMaterial)] = "UI/Login/Button.mat",
        [nameof(AssetManager.LoadAudioClip)] = "UI/Login/click.wav",
    };

    /// <summary>
    /// The discard arm stands for LoadAudioClip. A new name in TypedLoads without its own arm would
    /// run the audio load and fail on the type check.
    /// </summary>
    private EngineObject? Call(string method, string path) => method switch
    {
        nameof(AssetManager.LoadSprite) => Assets.LoadSprite(path),
        nameof(AssetManager.LoadTexture) => Assets.LoadTexture(path),
        nameof(AssetManager.LoadText) => Assets.LoadText(path),
        nameof(AssetManager.LoadMaterial) => Assets.LoadMaterial(path),
        _ => Assets.LoadAudioClip(path),
    };

    [Theory]
    [MemberData(nameof(TypedLoads))]
    public void Typed_loads_give_the_asset_of_their_type_and_keep_the_bundle(string method, Type type)
    {
        mScene.Initialize();
        WriteLoginBundle();

        var asset = Call(method, PathOf[method]);

        Assert.IsType(type, asset);
        // Loading by path loads the bundle and leaves it recorded with a count of 1. The repeat
        // below returns the same object and the count stays at 1, so loading assets again does not
        // pile up references.
        Assert.Equal(new Dictionary<string, int> { ["ui_login.ab"] = 1 }, Assets.ReferenceCounts());
        Assert.Same(asset, Call(method, PathOf[method]));
        Assert.Equal(1, Assets.ReferenceCounts()["ui_login.ab"]);
    }

    /// <summary>
    /// The extension test is case-sensitive. "LoginPanel.PREFAB" is not taken for a template, so
    /// the load looks for another asset named LoginPanel and finds the texture from LoginPanel.png.
    /// </summary>
    [Theory]
    [InlineData("UI/Login/LoginPanel.prefab", typeof(GameObject))]
    [InlineData("UI/Login/LoginPanel.PREFAB", typeof(Texture2D))]
    [InlineData("UI/Login/LoginPanel.png", typeof(Texture2D))]
    [InlineData("UI/Login/notes.txt", typeof(TextAsset))]
    public void An_untyped_load_asks_for_a_template_only_for_the_exact_prefab_extension(string path, Type type)
    {
        mScene.Initialize();
        WriteLoginBundle();

        Assert.IsType(type, Assets.LoadAsset(path));
    }

    /// <summary>
    /// Bundle and asset are named directly here, so the config plays no part. The two failures log
    /// differently: "absent" is missing from a bundle that opened, while nowhere.ab has no file to
    /// open.
    /// </summary>
    [Fact]
    public void A_load_by_bundle_and_name_uses_the_name_unchanged()
    {
        mScene.Initialize();
        WriteLoginBundle();

        Assert.Equal("hello", Assets.LoadAsset<TextAsset>("ui_login.ab", "notes")!.text);
        Assert.Null(Assets.LoadAsset<TextAsset>("ui_login.ab", "absent"));
        Assert.Null(Assets.LoadAsset<TextAsset>("nowhere.ab", "notes"));

        Assert.Equal(1, mScene.Count("Load Asset 'absent' in 'ui_login.ab' Failed!!"));
        Assert.Equal(1, mScene.Count("Load 'notes' failed! AssetBundle: nowhere.ab"));
    }

    [Fact]
    public void A_missing_asset_is_null_with_a_message_and_its_bundle_stays_loaded()
    {
        mScene.Initialize();
        WriteLoginBundle();

        Assert.Null(Assets.LoadTexture("UI/Login/absent.png"));
        // notes.txt is in the bundle, but as text. A type mismatch ends just like a missing asset,
        // with null and the same message.
        Assert.Null(Assets.LoadTexture("UI/Login/notes.txt"));

        Assert.Equal(1, mScene.Count("Load Asset 'UI/Login/absent.png' Failed!!"));
        Assert.Equal(1, mScene.Count("Load Asset 'UI/Login/notes.txt' Failed!!"));
        Assert.Equal(["ui_login.ab"], Assets.ReferenceCounts().Keys);
    }

    /// <summary>
    /// The default config has keys for UI, Props, Atlas, Art/Role and Art/Effect, so a path under
    /// Sound yields no bundle name. Both calls stop there and log once each, hence the count of 2.
    /// </summary>
    [Fact]
    public void A_path_no_key_covers_loads_nothing()
    {
        mScene.Initialize();

        Assert.Null(Assets.LoadAsset("Sound/bgm.wav"));
        Assert.Null(Assets.LoadUncachedAsset("Sound/bgm.wav"));

        Assert.Equal(2, mScene.Count("Failed to get AssetBundle name: Sound/bgm.wav"));
        Assert.Empty(Assets.ReferenceCounts());
    }

    /// <summary>
    /// "missing" has no case label in the switch below and lands in the default arm, which deletes
    /// the file. A new kind of damage without its own case would do the same.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "truncated", "flipped byte", "not a bundle", "empty", "missing" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_bundle_file_gives_null_and_the_messages(string damage)
    {
        mScene.Initialize();
        var path = mScene.WriteBundle("ui_login.ab", Text("UI/Login/notes.txt", "hello"));
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // Flips a single bit in the middle of the file. The length stays right, so the damage
            // shows only in the content.
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "not a bundle": File.WriteAllText(path, "PK this is a zip, honestly"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            default: File.Delete(path); break;
        }

        Assert.Null(Assets.LoadAssetBundle("ui_login.ab"));
        Assert.Null(Assets.LoadText("UI/Login/notes.txt"));
        Assert.Null(Assets.LoadUncachedAsset("UI/Login/notes.txt"));

        // Three calls give three failure lines because a failed bundle is not remembered and the
        // file is tried afresh. The hint to load the bundle first appears for just one of them.
        Assert.Equal(3, mScene.Count("Load AssetBundle failed: " + path));
        Assert.Equal(1, mScene.Count("Load 'UI/Login/notes.txt' failed! Please load the AssetBundle 'ui_login.ab' first."));
        Assert.Empty(Assets.ReferenceCounts());
    }

    /// <summary>
    /// The dictionary sends ui_login.ab to the cache folder by holding its key, even though the
    /// value is false. atlas.ab has no key, so its installed copy wins although a cached one
    /// exists. Handing the dictionary over before or after Initialize must give the same result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_path_config_picks_the_cache_folder_or_the_installed_folder(bool handedOverFirst)
    {
        var cached = new Dictionary<string, bool> { ["ui_login.ab"] = false };
        if (handedOverFirst) Assets.InitPathConfig(cached);
        mScene.Initialize();
        if (!handedOverFirst) Assets.InitPathConfig(cached);
        mScene.WriteBundleTo(mScene.CachePath("ui_login.ab"), "ui_login.ab", Text("UI/Login/notes.txt", "from the cache"));
        mScene.WriteBundle("ui_login.ab", Text("UI/Login/notes.txt", "installed"));
        mScene.WriteBundleTo(mScene.CachePath("atlas.ab"), "atlas.ab", Text("Atlas/notes.txt", "from the cache"));
        mScene.WriteBundle("atlas.ab", Text("Atlas/notes.txt", "installed"));

        Assert.Equal("from the cache", Assets.LoadText("UI/Login/notes.txt")!.text);
        Assert.Equal("installed", Assets.LoadText("Atlas/notes.txt")!.text);
        Assert.Equal(1, mScene.Count("Load AssetBundle: " + mScene.CachePath("ui_login.ab")));
        Assert.Equal(1, mScene.Count("Load AssetBundle: " + mScene.StreamPath("atlas.ab")));
    }

    [Fact]
    public void Initialize_reads_its_two_files_from_the_cache_folder_and_lets_them_go()
    {
        mScene.WriteManifest(("ui_login.ab", ["atlas.ab"]), ("atlas.ab", []));
        mScene.WriteConfig();
        mScene.WriteBundleTo(mScene.StreamPath(AssetManager.ConfigBundle), AssetManager.ConfigBundle, Text(AssetManager.ConfigAsset, "Other|1"));
        WriteLoginBundle();
        mScene.WriteBundle("atlas.ab", Text("Atlas/icon.txt", "icon"));

        Assets.Initialize();

        // Initialize unloads both bundles once it has read them. The lookup and the atlas.ab
        // dependency below still work, so what was read outlives the bundles.
        Assert.Empty(EngineBundles());
        Assert.Equal("ui_login.ab", Assets.GetAssetBundleName("UI/Login/notes.txt"));
        Assert.NotNull(Assets.LoadText("UI/Login/notes.txt"));
        Assert.Equal(new Dictionary<string, int> { ["ui_login.ab"] = 1, ["atlas.ab"] = 1 }, Assets.ReferenceCounts());
    }

    /// <summary>
    /// With no manifest the manager knows of no dependencies, and with no config it cannot turn a
    /// path into a bundle name. Loading by bundle name still works and records only that bundle.
    /// </summary>
    [Fact]
    public void Without_its_two_files_Initialize_logs_them_and_bundles_load_without_dependencies()
    {
        WriteLoginBundle();

        Assets.Initialize();

        Assert.Equal(1, mScene.Count("Load AssetBundle failed: " + mScene.CachePath(AssetManager.ManifestBundle)));
        Assert.Equal(1, mScene.Count("Load AssetBundle failed: " + mScene.CachePath(AssetManager.ConfigBundle)));
        Assert.Null(Assets.GetAssetBundleName("UI/Login/notes.txt"));
        Assert.NotNull(Assets.LoadAssetBundle("ui_login.ab"));
        Assert.Equal(["ui_login.ab"], Assets.ReferenceCounts().Keys);
    }

    [Fact]
    public void A_config_bundle_without_its_text_asset_leaves_an_empty_config()
    {
        mScene.WriteManifest();
        // The text would be a valid config for UI paths, but its asset is named "Other". The null
        // lookup below shows that the config is found by asset name and not by being the only text
        // in the bundle.
        mScene.WriteBundleTo(mScene.CachePath(AssetManager.ConfigBundle), AssetManager.ConfigBundle, Text("Other", "UI|3"));

        Assets.Initialize();

        Assert.Equal(1, mScene.Count("Load Asset 'AssetConfig' in '" + mScene.CachePath(AssetManager.ConfigBundle) + "' Failed!!"));
        Assert.Null(Assets.GetAssetBundleName("UI/Login/notes.txt"));
    }

    /// <summary>
    /// Unloading with nothing loaded is a quiet no-op, so teardown code may run before Initialize.
    /// Loads and name lookups throw instead of returning null, which keeps a wrong call order
    /// distinct from a missing asset.
    /// </summary>
    [Fact]
    public void Loads_before_Initialize_are_refused_clearly_and_unloads_do_nothing()
    {
        Assets.UnloadAllAssetBundle(true);
        Assets.UnloadAssetBundle("ui_login.ab");

        Assert.Throws<InvalidOperationException>(() => Assets.LoadAssetBundle("ui_login.ab"));
        Assert.Throws<InvalidOperationException>(() => Assets.GetAssetBundleName("UI/Login/a.png"));
    }

    [Fact]
    public void UnloadAsset_destroys_one_loaded_asset_and_a_later_load_decodes_it_again()
    {
        mScene.Initialize();
        WriteLoginBundle();
        var text = Assets.LoadText("UI/Login/notes.txt")!;

        Assets.UnloadAsset(text);
        Assets.UnloadUnusedAssets();

        Assert.True(text.IsDestroyed);
        var again = Assets.LoadText("UI/Login/notes.txt")!;
        // The new object must be a different one, because the first is destroyed. Handing out the
        // old reference again would give the caller a dead asset.
        Assert.NotSame(text, again);
        Assert.Equal("hello", again.text);
    }
}
