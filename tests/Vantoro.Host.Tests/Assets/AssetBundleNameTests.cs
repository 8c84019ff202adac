/*
 * Checks how an asset path is turned into a bundle name. The first path segment selects a numbered
 * rule from the asset config, and the rule decides how much of the path goes into the name.
 * Initialize must run before the first lookup, because it reads that config. Successful lookups
 * are remembered, so the order of calls within a test matters.
 */
namespace Vantoro.Host.Tests.Assets;

public sealed class AssetBundleNameTests : IDisposable
{
    private readonly AssetScene mScene = new();

    public void Dispose() => mScene.Dispose();

    [Theory]
    [InlineData("UI/Login/LoginPanel.png", "ui_login.ab")]
    [InlineData("Props/Items/Sword.mat", "props_items_sword.ab")]
    [InlineData("Atlas/Common/icon_gold.png", "atlas.ab")]
    [InlineData("Art/Role/Hero1/idle.png", "art_role_hero1.ab")]
    [InlineData("Art/Effect/fire.mat", "art_effect.ab")]
    [InlineData("Props/old.2/Sword.mat", "props_old.ab")]
    [InlineData("Props/Readme", "props_readme.ab")]
    [InlineData("Atlas", "atlas.ab")]
    [InlineData("UI//x.png", "ui_.ab")]
    [InlineData("Art/fire.mat", null)]
    [InlineData("Sound/bgm.mp3", null)]
    [InlineData("ui/login/loginpanel.png", null)]
    [InlineData("Art/Other/fire.mat", null)]
    [InlineData("UI", null)]
    [InlineData("", null)]
    public void The_path_rule_gives_the_bundle_name_or_null_with_the_message(string path, string? expected)
    {
        mScene.Initialize();

        // The used segments are lower-cased and joined with underscores: "UI/Login/LoginPanel.png"
        // keeps two and gives "ui_login.ab". Where the whole path counts, it ends at the first
        // dot, so "Props/old.2/Sword.mat" gives "props_old.ab".
        Assert.Equal(expected, mScene.Assets.GetAssetBundleName(path));
        // A failed lookup logs its message once, a successful one not at all.
        Assert.Equal(expected is null ? 1 : 0, mScene.Count("Failed to get AssetBundle name: " + path));
    }

    [Fact]
    public void A_resolved_path_is_remembered_lower_cased_and_a_failure_is_not()
    {
        mScene.Initialize();

        // Must come first: the lower-case path fails while nothing is remembered. It succeeds two
        // lines later only because the properly cased path has been resolved in between.
        Assert.Null(mScene.Assets.GetAssetBundleName("ui/login/loginpanel.png"));
        Assert.Equal("ui_login.ab", mScene.Assets.GetAssetBundleName("UI/Login/LoginPanel.png"));
        Assert.Equal("ui_login.ab", mScene.Assets.GetAssetBundleName("ui/login/loginpanel.png"));
        Assert.Equal("ui_login.ab", mScene.Assets.GetAssetBundleName("UI/LOGIN/LoginPanel.PNG"));
        Assert.Equal(1, mScene.Count("Failed to get AssetBundle name: ui/login/loginpanel.png"));
    }

    [Fact]
    public void Malformed_config_lines_are_skipped_with_a_message_and_the_rest_is_used()
    {
        mScene.Initialize("UI|3\r\nbroken\nBad|x\nHigh|7\nUI|1\n\nProps| 2 ");

        Assert.Equal("ui_login.ab", mScene.Assets.GetAssetBundleName("UI/Login/a.png"));
        Assert.Equal("props_a.ab", mScene.Assets.GetAssetBundleName("Props/a.png"));
        Assert.Null(mScene.Assets.GetAssetBundleName("Bad/a/b.png"));
        Assert.Null(mScene.Assets.GetAssetBundleName("High/a/b.png"));
        Assert.Equal(
            ["Skipped asset config line 2: broken", "Skipped asset config line 3: Bad|x", "Skipped asset config line 4: High|7", "Skipped asset config line 5: UI|1"],
            mScene.HostLines.Where(l => l.StartsWith("Skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Keys_are_compared_case_sensitively()
    {
        mScene.Initialize("ui|1");

        // The config knows only "ui", so the upper-case segment finds no rule.
        Assert.Null(mScene.Assets.GetAssetBundleName("UI/Login/a.png"));
        Assert.Equal("ui.ab", mScene.Assets.GetAssetBundleName("ui/Login/a.png"));
    }
}
