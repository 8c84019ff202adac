using Vantoro.Host.App;

namespace Vantoro.Host.Sdk;

/// <summary>The SDKs' build constants; their values come with each build in "vantoro.settings.json".</summary>
public static class SDKConst
{
    /// <summary>The analytics service's app key (32 upper-case hex digits); also the key <see cref="Main"/> starts analytics with.</summary>
    public static string TD_GAME_KEY => BuildSettings.Get(nameof(TD_GAME_KEY));

    public static string RY_TR_KEY => BuildSettings.Get(nameof(RY_TR_KEY));

    public static string PRODUCT_KEY => BuildSettings.Get(nameof(PRODUCT_KEY), "com.jorv.tt.mesq03");

    public static string SECRET => BuildSettings.Get(nameof(SECRET));

    public static string ABNAME => BuildSettings.Get(nameof(ABNAME), "abfile.zip");
}
