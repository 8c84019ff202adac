/*
 * Checks loading assets by path from a registered folder. The constructor writes a small folder
 * with a texture, a text of the same base name and a prefab, and registers it; Dispose clears the
 * registration again. Loaded assets are cached, so most tests compare object identity to tell a
 * cached result from a fresh read.
 */
namespace Vantoro.Engine.Tests.Bundles;

public class ResourcesTests : EngineTest
{
    private readonly string _root;

    public ResourcesTests()
    {
        _root = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(Path.Combine(_root, "Icons"));
        var icon = new Texture2D(2, 2);
        // Just this pixel is set, so it is the one the tests read back.
        icon.SetPixel(0, 0, Color.red);
        File.WriteAllBytes(Path.Combine(_root, "Icons", "gold.png"), icon.EncodeToPNG());
        File.WriteAllText(Path.Combine(_root, "Icons", "gold.txt"), "a text with the texture's name");
        File.WriteAllText(Path.Combine(_root, "SplashView.prefab"), """
            { "version": 1, "root": { "name": "SplashView", "active": false, "children": [ { "name": "Logo" } ] } }
            """);
        // Resources is static; the reset comes first so that nothing registered earlier can answer
        // a lookup here.
        Resources.Reset();
        Resources.RegisterFolder(_root);
    }

    public override void Dispose()
    {
        Resources.Reset();
        base.Dispose();
    }

    [Fact]
    public void TemplatesLoadByNameWithoutExtensionAsPrototypes()
    {
        var splash = Resources.Load<GameObject>("SplashView")!;

        Assert.True(splash.IsPrototype);
        Assert.False(splash.activeSelf);
        Assert.Equal("Logo", splash.transform.GetChild(0).gameObject.name);
        Assert.Same(splash, Resources.Load("SplashView"));
    }

    [Fact]
    public void TheRequestedTypePicksBetweenFilesOfTheSameName()
    {
        Assert.Equal(Color.red, Resources.Load<Texture2D>("Icons/gold")!.GetPixel(0, 0));
        Assert.Equal("a text with the texture's name", Resources.Load<TextAsset>("Icons/gold")!.text);
        // A path with its extension works too, and the sprite shares the texture that is already
        // cached.
        Assert.Same(Resources.Load<Texture2D>("Icons/gold"), Resources.Load<Sprite>("Icons/gold.png")!.texture);
    }

    /// <summary>
    /// The "../" row would reach an existing prefab if it were simply joined to the root, yet it
    /// must give null.
    /// </summary>
    [Theory]
    [InlineData("Nothing")]
    [InlineData("Icons/silver")]
    [InlineData("../Resources/SplashView")]
    [InlineData("")]
    public void MissingResourcesGiveNull(string path) => Assert.Null(Resources.Load(path));

    [Fact]
    public void UnloadAssetDestroysItAndTheNextLoadReadsItAgain()
    {
        var first = Resources.Load<Texture2D>("Icons/gold")!;
        Resources.UnloadAsset(first);
        var second = Resources.Load<Texture2D>("Icons/gold")!;

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        // A prefab is not an individual asset: the call logs an error.
        Resources.UnloadAsset(Resources.Load<GameObject>("SplashView"));
        Assert.True(Log.Contains(LogLevel.Error, "UnloadAsset may only be used on individual assets"));
    }

    [Fact]
    public void UnloadUnusedAssetsKeepsFindingWhatIsStillInUse()
    {
        var held = Resources.Load<TextAsset>("Icons/gold")!;

        // The local variable still refers to the text, so the next load must return that same
        // object and not a second copy.
        Resources.UnloadUnusedAssets();

        Assert.Same(held, Resources.Load<TextAsset>("Icons/gold"));
        Assert.True(Resources.Exists("Icons/gold", typeof(Texture2D)));
        Assert.False(Resources.Exists("Icons/silver", typeof(Texture2D)));
    }
}
