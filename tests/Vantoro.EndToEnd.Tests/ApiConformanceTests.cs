using Vantoro.Host.Tests.LuaApi;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The script API checked from inside the whole host, booted up to the gallery's menu.</summary>
public sealed class ApiConformanceTests(GalleryBuild build) : IClassFixture<GalleryBuild>
{
    [Fact]
    public void The_running_host_offers_every_entry_of_the_script_API_with_its_access()
    {
        using var host = new GalleryHost(build);

        var failures = ConformanceScript.Run(host.Lua.lua!);

        Assert.True(failures.Count == 0, $"{failures.Count} entries of the script API are missing or wrong:\n" + string.Join("\n", failures));
        host.Step();
        Assert.Empty(host.Errors);
    }
}
