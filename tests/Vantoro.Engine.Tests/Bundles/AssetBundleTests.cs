/*
 * Checks asset bundles from file to loaded object: lookup, unloading, damaged files and references
 * between assets. WriteBundle puts real bundle files into the test's folder, and Open loads one,
 * fails the test on null and remembers it for Dispose. Tests that expect null, or that unload a
 * bundle themselves, call AssetBundle.LoadFromFile directly. The set of loaded bundles is shared
 * static state, so a bundle left loaded would make a later load of the same one return null.
 */
using Vantoro.Engine.Tests.Assets;

namespace Vantoro.Engine.Tests.Bundles;

public class AssetBundleTests : EngineTest
{
    private readonly List<AssetBundle> _opened = new();

    public override void Dispose()
    {
        // Unloaded before the base class cleans up; false leaves the loaded objects alone.
        foreach (var b in _opened) b.Unload(false);
        base.Dispose();
    }

    private string WriteBundle(string name, params BundleAsset[] assets)
    {
        var path = Path.Combine(Folder, name);
        BundleFile.Write(path, name, assets);
        return path;
    }

    private AssetBundle Open(string path)
    {
        var bundle = AssetBundle.LoadFromFile(path);
        Assert.NotNull(bundle);
        _opened.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// All pixels have the same colour, so a test may read any of them without caring about row
    /// order.
    /// </summary>
    private static byte[] Png(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        t.SetPixels(Enumerable.Repeat(c, w * h).ToArray());
        return t.EncodeToPNG();
    }

    /// <summary>
    /// One asset of each of four kinds. The material names its texture by the asset's path, so
    /// loading it also exercises reference lookup inside the same bundle.
    /// </summary>
    private string UiBundle() => WriteBundle("ui_login.ab",
        new BundleAsset("readme", "UI/Login/readme.txt", AssetKind.Text, "hello"u8.ToArray()),
        new BundleAsset("icon", "UI/Login/icon.png", AssetKind.Texture, Png(2, 3, Color.green)),
        new BundleAsset("click", "UI/Login/click.wav", AssetKind.Audio, TestWav.Make(1, 8000, 16, false, 80)),
        new BundleAsset("Button", "UI/Login/Button.mat", AssetKind.Material, """{"shader":"UI/Default","mainTexture":{"$asset":"UI/Login/icon.png"}}"""u8.ToArray()));

    [Fact]
    public void AssetsRoundTripByNameKindAndPath()
    {
        var bundle = Open(UiBundle());

        Assert.Equal("ui_login.ab", bundle.name);
        Assert.Equal(["readme", "icon", "click", "Button"], bundle.GetAllAssetNames());
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("readme")!.text);
        // Names are matched without regard to case: the asset was written as "icon".
        var texture = bundle.LoadAsset<Texture2D>("ICON")!;
        Assert.Equal((2, 3), (texture.width, texture.height));
        Assert.Equal(Color.green, texture.GetPixel(1, 2));
        // Lookup by full path returns the very object that lookup by name gave, so an asset is
        // decoded once and shared.
        Assert.Same(texture, bundle.LoadAsset("UI/Login/icon.png"));
        // The file holds no sprite; one is made from the texture asset on request, wraps the same
        // texture and is itself kept for the next call.
        Assert.Same(texture, bundle.LoadAsset<Sprite>("icon")!.texture);
        Assert.Same(bundle.LoadAsset<Sprite>("icon"), bundle.LoadAsset<Sprite>("icon"));
        Assert.Equal(80, bundle.LoadAsset<AudioClip>("click")!.samples);
        Assert.Same(texture, bundle.LoadAsset<Material>("Button")!.mainTexture);
        Assert.IsType<TextAsset>(bundle.LoadAsset("readme"));
        // The name exists but its kind is text, so asking for a texture gives null instead of a
        // wrong cast.
        Assert.Null(bundle.LoadAsset<Texture2D>("readme"));
        Assert.Null(bundle.LoadAsset("missing"));
    }

    [Fact]
    public void BundlesLoadedUnderAnEngineAreUnloadedWithItSoTheNextEngineCanLoadThem()
    {
        var path = UiBundle();
        var first = AssetBundle.LoadFromFile(path)!;
        // Shows that the bundle really is held by the first engine; otherwise the successful load
        // at the end would prove nothing.
        Assert.Null(AssetBundle.LoadFromFile(path));

        // Creating another engine is what unloads the first one's bundles; no Unload is called
        // here.
        using var next = Engine.CreateHeadless(new EngineOptions { PersistentDataPath = Path.Combine(Folder, "next") });

        Assert.True(first.IsDestroyed);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(["readme", "icon", "click", "Button"], Open(path).GetAllAssetNames());
    }

    [Fact]
    public void UnloadKeepsOrDestroysTheLoadedObjects()
    {
        var path = UiBundle();
        var bundle = AssetBundle.LoadFromFile(path)!;
        var kept = bundle.LoadAsset<TextAsset>("readme")!;
        bundle.Unload(false);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("hello", kept.text);
        // The kept object lives on, but the bundle itself no longer hands out assets.
        Assert.Null(bundle.LoadAsset("readme"));

        var again = AssetBundle.LoadFromFile(path)!;
        var texture = again.LoadAsset<Texture2D>("icon")!;
        var sprite = again.LoadAsset<Sprite>("icon")!;
        // With true, the texture goes and so does the sprite that was made from it.
        again.Unload(true);
        Assert.True(texture.IsDestroyed);
        Assert.True(sprite.IsDestroyed);
        Assert.DoesNotContain(again, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void TheSameBundleCannotBeLoadedTwiceAtOnce()
    {
        var path = UiBundle();
        Open(path);
        // Same content under another file name, so comparing paths would not be enough to refuse
        // it.
        var copy = Path.Combine(Folder, "copy.ab");
        File.Copy(path, copy);

        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Null(AssetBundle.LoadFromFile(copy));
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("can't be loaded because another AssetBundle")));
    }

    /// <summary>
    /// Each entry turns the bytes of a valid bundle into a damaged file. The byte flips work on a
    /// clone and keep the length, so they must be caught by content. In the version-1 entry the
    /// flipped byte, 30 from the end, lies 14 bytes before the 16-byte digest and thus inside the
    /// digested range.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated by one byte", d => d[..^1] },
        { "truncated to half", d => d[..(d.Length / 2)] },
        { "cut to the magic", d => d[..4] },
        { "a flipped payload byte", d => { var c = (byte[])d.Clone(); c[d.Length - 30] ^= 0x40; return c; } },
        { "a flipped header byte", d => { var c = (byte[])d.Clone(); c[20] ^= 0x01; return c; } },
        { "empty", _ => [] },
        { "not a bundle", _ => "PK\u0003\u0004 some zip"u8.ToArray() },
        { "a damaged version-1 file", d => { var c = AsVersion1(d); c[d.Length - 30] ^= 0x40; return c; } },
        { "an unknown version", d => { var c = (byte[])d.Clone(); c[4] = 9; return c; } },
    };

    /// <summary>The same bundle as an older build wrote it: format version 1, digested with MD5.</summary>
    private static byte[] AsVersion1(byte[] data)
    {
        var c = (byte[])data.Clone();
        // The version is the little-endian integer at offset 4. It has to be written before
        // hashing, since the digest covers it.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), 1);
        // The digest fills the last 16 bytes and covers all the bytes before them.
        System.Security.Cryptography.MD5.HashData(c.AsSpan(0, c.Length - 16)).CopyTo(c, c.Length - 16);
        return c;
    }

    [Fact]
    public void BundlesOfTheEarlierFormatStillLoad()
    {
        var path = UiBundle();
        File.WriteAllBytes(path, AsVersion1(File.ReadAllBytes(path)));

        Assert.Equal("hello", Open(path).LoadAsset<TextAsset>("readme")!.text);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFilesGiveNullAndALogLine(string damage, Func<byte[], byte[]> apply)
    {
        var path = UiBundle();
        File.WriteAllBytes(path, apply(File.ReadAllBytes(path)));

        Assert.Null(AssetBundle.LoadFromFile(path));
        // The label is passed as the failure message, so a failing row says which damage went
        // unnoticed.
        Assert.True(Log.Contains(LogLevel.Error, "Unable to read AssetBundle"), damage);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void AMissingFileGivesNullAndALogLine()
    {
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(Folder, "nope.ab")));
        // A file that cannot be opened is logged with a different text from one that opens but
        // does not read as a bundle.
        Assert.True(Log.Contains(LogLevel.Error, "Unable to open AssetBundle"));
    }

    [Fact]
    public void AnUndecodableAssetIsNullWithALogLineAndTheBundleStaysUsable()
    {
        // Three bytes are no PNG, yet the bundle itself is intact, so opening succeeds and the
        // error appears when the asset is loaded.
        var bundle = Open(WriteBundle("bad.ab",
            new BundleAsset("broken", "X/broken.png", AssetKind.Texture, [1, 2, 3]),
            new BundleAsset("fine", "X/fine.txt", AssetKind.Text, "ok"u8.ToArray())));

        Assert.Null(bundle.LoadAsset<Texture2D>("broken"));
        Assert.True(Log.Contains(LogLevel.Error, "Texture 'broken'"));
        Assert.Equal("ok", bundle.LoadAsset<TextAsset>("fine")!.text);
    }

    [Fact]
    public void AssetReferencesResolveIntoOtherLoadedBundles()
    {
        // The atlas is opened before the material is loaded, because the reference is looked up
        // among the bundles loaded at that moment.
        Open(WriteBundle("atlas.ab", new BundleAsset("gold", "Atlas/gold.png", AssetKind.Texture, Png(1, 1, Color.red))));
        var ui = Open(WriteBundle("ui.ab", new BundleAsset("Coin", "UI/Coin.mat", AssetKind.Material, """{"mainTexture":{"$asset":"Atlas/gold.png"}}"""u8.ToArray())));

        var material = ui.LoadAsset<Material>("Coin")!;

        Assert.Equal(Color.red, material.mainTexture!.GetPixel(0, 0));
    }

    [Fact]
    public void AMaterialWhoseTextureBundleIsNotLoadedIsNullWithTheFileAndFieldLogged()
    {
        var ui = Open(WriteBundle("ui.ab", new BundleAsset("Coin", "UI/Coin.mat", AssetKind.Material, """{"mainTexture":{"$asset":"Atlas/gold.png"}}"""u8.ToArray())));

        // The whole material is refused when its texture cannot be found, rather than returned
        // with a missing texture.
        Assert.Null(ui.LoadAsset<Material>("Coin"));
        Assert.True(Log.Contains(LogLevel.Error, "UI/Coin.mat: field 'mainTexture'"));
    }
}
