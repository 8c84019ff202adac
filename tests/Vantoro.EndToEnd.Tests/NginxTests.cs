/*
 * Drives one update from install to startup with nginx answering the requests in place of the
 * scene's own server. The test installs three tiny bundles, publishes them again with three
 * generated files, points the host at nginx and steps it until it has started once. The cache must
 * then match the published files byte for byte.
 */
using Vantoro.Host.App;
using Vantoro.Host.Tests.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>The update flow against a production-style static server: nginx serving the same folder layout.</summary>
public class NginxTests
{
    [NginxFact]
    public void A_fresh_install_updates_from_nginx()
    {
        using var scene = new UpdateScene(startServer: false);
        using var nginx = new NginxProcess(scene.ServerRoot);
        var installed = new Dictionary<string, byte[]> { ["index.ab"] = "i"u8.ToArray(), ["assetconfig.ab"] = "a"u8.ToArray(), ["luaconfig.ab"] = "l"u8.ToArray() };
        var remote = new Dictionary<string, byte[]>(installed);
        foreach (var (name, data) in UpdateScene.Files(200_000, 1, 70_000)) remote[name] = data;
        scene.Install(installed);
        scene.Publish(remote);
        // Both addresses go in before StartUpdate: the scene was created without a server, so
        // nginx has to answer for the configuration and the files alike.
        scene.WriteConfig(showMessageBox: false, showUpdata: true, assetUri: nginx.BaseAddress + "remote/");
        AppConst.ConfigURI = nginx.BaseAddress + "config/";

        scene.StartUpdate();
        Assert.True(scene.StepUntil(() => scene.Startups == 1), string.Join("\n", scene.Log.Lines));
        foreach (var (name, data) in remote) Assert.Equal(data, File.ReadAllBytes(scene.CacheFile(name)));
        Assert.Equal(File.ReadAllBytes(Path.Combine(scene.Remote, "version.txt")), File.ReadAllBytes(scene.CacheFile("version.txt")));
    }
}
