using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantoro.Build;
using Vantoro.DevServer.Resources;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// The dev resource server and nginx serve a build's published folder: every file the host downloads, and nothing
/// of the build's private state, the installed package or the rest of the output.
/// </summary>
public class PublishedFolderTests(BuiltGame build) : IClassFixture<BuiltGame>
{
    /// <summary>Paths of everything but the published folder, at the addresses they had when the output root was served and at their own.</summary>
    private static readonly string[] Unpublished =
    [
        "/.keys/version-signing.pem",
        "/" + BuildLayout.SigningKey,
        "/" + BuildLayout.PublicKey,
        "/" + BuildLayout.Cache + "/abfile.key",
        "/.cache/abfile.key",
        "/" + BuildLayout.HostSettings,
        "/" + BuildLayout.Streaming + "/abfile.zip",
        "/" + BuildLayout.Streaming + "/cache/version.txt",
        "/" + BuildLayout.Bundles + "/index.ab",
        "/" + BuildLayout.Remote("android") + "/version.txt",
        "/remote/android/",
        "/remote/",
    ];

    /// <summary>Paths that climb out of the served folder: 404, or a refused request (nginx answers 400).</summary>
    private static readonly string[] Escaping =
    [
        "/../" + BuildLayout.SigningKey,
        "/%2e%2e/" + BuildLayout.SigningKey,
        "/remote/android/../../../" + BuildLayout.SigningKey,
        "/remote/%2e%2e/%2e%2e/" + BuildLayout.SigningKey,
    ];

    private static readonly string Served = BuildLayout.ServedRemote("android") + "/";

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    [Fact]
    public void The_build_keeps_its_private_state_beside_the_published_folder()
    {
        Assert.True(build.Result.Success, string.Join("\n", build.Result.Errors));
        Assert.True(File.Exists(build.Layout.Path(BuildLayout.SigningKey)));
        Assert.Equal(["config", "remote"], Directory.GetDirectories(build.Layout.Path(BuildLayout.Published)).Select(Path.GetFileName).Order());
        Assert.DoesNotContain(Directory.EnumerateFiles(build.Layout.Path(BuildLayout.Published), "*", SearchOption.AllDirectories),
            f => f.EndsWith(".pem", StringComparison.Ordinal) || f.EndsWith(".key", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal));
    }

    [Fact]
    public void The_dev_resource_server_serves_the_published_folder_only()
    {
        using var server = ResourceServer.Start(new ResourceServerOptions { Port = 0, Root = build.Layout.Path(BuildLayout.Published) });
        AssertServesOnlyThePublishedFolder(server.BaseAddress);
    }

    [Fact]
    public void The_dev_resource_server_refuses_to_serve_the_whole_output()
    {
        var refused = Assert.Throws<InvalidOperationException>(() => ResourceServer.Start(new ResourceServerOptions { Port = 0, Root = build.Output }));
        Assert.Contains("serve the build's published folder", refused.Message);
    }

    [NginxFact]
    public void Nginx_with_the_deployment_locations_serves_the_published_folder_only_and_revalidates()
    {
        using var nginx = new NginxProcess(build.Layout.Path(BuildLayout.Published));
        AssertServesOnlyThePublishedFolder(nginx.BaseAddress);

        using var answer = Http.GetAsync(nginx.BaseAddress + Served + "version.txt").GetAwaiter().GetResult();
        Assert.Equal("no-cache", answer.Headers.CacheControl?.ToString());
        Assert.NotNull(answer.Headers.ETag);
    }

    /// <summary>The files a host downloads: the server configuration, both version files with their signatures, and every file they list.</summary>
    private IEnumerable<string> Downloads()
    {
        yield return BuildLayout.ServedConfig(build.Result.Version);
        var remote = build.Layout.Path(BuiltGame.Remote);
        foreach (var list in new[] { "version.txt", "pversion.txt" })
        {
            yield return Served + list;
            yield return Served + list + ".sig";
            foreach (var line in File.ReadAllLines(Path.Combine(remote, list)).Where(l => l.Length > 0))
                yield return Served + line.Split('|')[0];
        }
    }

    private void AssertServesOnlyThePublishedFolder(string baseAddress)
    {
        var published = build.Layout.Path(BuildLayout.Published);
        var downloads = Downloads().ToList();
        Assert.Contains(Served + "lua64.ab", downloads);
        foreach (var path in downloads)
        {
            // The host adds a time stamp to every request.
            using var answer = Http.GetAsync(baseAddress + path + "?r=1").GetAwaiter().GetResult();
            Assert.True(answer.StatusCode == HttpStatusCode.OK, $"{path}: {(int)answer.StatusCode}");
            Assert.Equal(File.ReadAllBytes(Path.Combine(published, path)), answer.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult());
        }
        var port = new Uri(baseAddress).Port;
        foreach (var path in Unpublished.Concat(Escaping))
        {
            var answer = RawGet(port, path);
            var refused = answer.StartsWith("HTTP/1.1 404", StringComparison.Ordinal)
                || (Escaping.Contains(path) && answer.StartsWith("HTTP/1.1 400", StringComparison.Ordinal));
            Assert.True(refused && !answer.Contains("PRIVATE KEY", StringComparison.Ordinal), $"{path} was not refused:\n{answer}");
        }
    }

    // A request line sent as written, so that dot segments reach the server instead of being tidied by the client.
    private static string RawGet(int port, string path)
    {
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        using var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return reader.ReadToEnd();
    }
}
