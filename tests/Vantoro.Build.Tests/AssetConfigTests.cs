/*
 * Checks how asset paths map to bundle names under the three config modes, and how config text is
 * parsed, reported and written back.
 */
namespace Vantoro.Build.Tests;

public class AssetConfigTests
{
    /// <summary>
    /// Mode 1 makes one bundle per key, mode 3 one per folder below the key, and mode 2 one per
    /// file. Keys have one or two path segments.
    /// </summary>
    private static AssetConfig Sample() => new(new Dictionary<string, int>
    {
        ["UI"] = 3, ["Props"] = 2, ["Atlas"] = 1, ["Art/Role"] = 3, ["Art/Effect"] = 1,
    });

    /// <summary>
    /// Edge cases include a name cut at its first dot (old.2 gives props_old), matching that heeds
    /// case, and Art alone, which is no key.
    /// </summary>
    [Theory]
    [InlineData("UI/Login/LoginPanel.png", "ui_login.ab")]
    [InlineData("Props/Items/Sword.mat", "props_items_sword.ab")]
    [InlineData("Atlas/Common/icon_gold.png", "atlas.ab")]
    [InlineData("Art/Role/Hero1/idle.png", "art_role_hero1.ab")]
    [InlineData("Art/Effect/fire.mat", "art_effect.ab")]
    [InlineData("Art/fire.mat", null)]
    [InlineData("Sound/bgm.mp3", null)]
    [InlineData("Props/old.2/Sword.mat", "props_old.ab")]
    [InlineData("ui/login/loginpanel.png", null)]
    [InlineData("Atlas/a/b/c/deep.png", "atlas.ab")]
    [InlineData("Art/Effect/sub/x.png", "art_effect.ab")]
    public void AssetPathsMapToBundleNames(string path, string? expected) =>
        Assert.Equal(expected, Sample().GetAssetBundleName(path));

    [Fact]
    public void ParsingReportsEachBadLineWithItsNumber()
    {
        var errors = new List<BuildError>();
        var config = AssetConfig.Parse("UI|3\r\nArt/Role|3\nno bar here\nUI|1\nProps|4\nA/B/C|1\nSound| 1 ", "AssetConfig.txt", errors);

        Assert.Equal(new Dictionary<string, int> { ["UI"] = 3, ["Art/Role"] = 3, ["Sound"] = 1 }, config.Modes);
        Assert.Equal([3, 4, 5, 6], errors.Select(e => e.Line!.Value));
        Assert.All(errors, e => Assert.Equal("AssetConfig.txt", e.File));
        Assert.Equal("UI|3\nArt/Role|3\nSound|1", config.ToAssetText());
    }
}
