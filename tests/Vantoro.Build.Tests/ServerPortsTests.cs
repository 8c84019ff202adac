/*
 * Checks how port numbers given to a build are written into the server configuration and the
 * setting file. Most cases call ServerPorts directly on small texts and compare the entire result,
 * so an unwanted change elsewhere in the text fails as well. The last test runs a full build and
 * looks for the ports in the published files.
 */
using System.Text;

namespace Vantoro.Build.Tests;

public class ServerPortsTests
{
    /// <summary>
    /// Wraps the byte-based call so that cases can be written as text. A null port means that its
    /// setting stays as it is.
    /// </summary>
    private static string Config(string text, int? resource, int? game, int? payment = null) =>
        Encoding.UTF8.GetString(ServerPorts.ApplyToServerConfig(Encoding.UTF8.GetBytes(text), resource, game, payment));

    /// <summary>
    /// Columns are input, resource port, game port and expected text. An existing GAME_SERVER_PORT
    /// is replaced where it stands, a missing one is appended as a last line, and a URL without a
    /// port gains one. A last line without a newline stays without it.
    /// </summary>
    public static TheoryData<string, int?, int?, string> Configs => new()
    {
        { "URL_RESOURCES_SERVER=http://127.0.0.1:8080/remote/\nIS_VERIFY=0\n", 13001, null, "URL_RESOURCES_SERVER=http://127.0.0.1:13001/remote/\nIS_VERIFY=0\n" },
        // a game without a game port gets one; the line ending of the file is kept
        { "URL_RESOURCES_SERVER=http://127.0.0.1:8080/remote/\r\nIS_VERIFY=0\r\n", 13001, 13002, "URL_RESOURCES_SERVER=http://127.0.0.1:13001/remote/\r\nIS_VERIFY=0\r\nGAME_SERVER_PORT=13002\n" },
        { "GAME_SERVER_PORT=9000\nURL_RESOURCES_SERVER=http://cdn.example/remote/", null, 13002, "GAME_SERVER_PORT=13002\nURL_RESOURCES_SERVER=http://cdn.example/remote/" },
        { "URL_RESOURCES_SERVER=http://cdn.example/remote/", 13001, null, "URL_RESOURCES_SERVER=http://cdn.example:13001/remote/" },
        // an address that is no URL is the host's to report, not the build's to mangle
        { "URL_RESOURCES_SERVER=not a url\n", 13001, null, "URL_RESOURCES_SERVER=not a url\n" },
        { "IS_VERIFY=0\n", null, null, "IS_VERIFY=0\n" },
    };

    [Theory]
    [MemberData(nameof(Configs))]
    public void TheServerConfigurationGetsTheGivenPorts(string input, int? resource, int? game, string expected) =>
        Assert.Equal(expected, Config(input, resource, game));

    /// <summary>
    /// The resource port is null here, so the resource address must keep 8080 while both payment
    /// addresses move from 8090 to 13003.
    /// </summary>
    [Fact]
    public void TheOrderAndVerificationAddressesGetThePaymentPort() =>
        Assert.Equal("URL_RESOURCES_SERVER=http://127.0.0.1:8080/remote/\nURL_ORDER=http://127.0.0.1:13003/order\nURL_VERIFY=http://127.0.0.1:13003/verify\n",
            Config("URL_RESOURCES_SERVER=http://127.0.0.1:8080/remote/\nURL_ORDER=http://127.0.0.1:8090/order\nURL_VERIFY=http://127.0.0.1:8090/verify\n", null, null, 13003));

    [Fact]
    public void TheSettingFileGetsTheResourcePortAndKeepsEverythingElse()
    {
        const string setting = """<settings><setting version="1.0.0" server="http://127.0.0.1:8080/config/" appid="1" /></settings>""";
        var bytes = Encoding.UTF8.GetBytes(setting);
        Assert.Equal(setting.Replace(":8080/", ":13001/"), Encoding.UTF8.GetString(ServerPorts.ApplyToSetting(bytes, 13001)));
        // Without a port the same array comes back, not an equal copy, which rules out any
        // re-encoding of the file.
        Assert.Same(bytes, ServerPorts.ApplyToSetting(bytes, null));
    }

    [Fact]
    public void ABuildWithPortsPublishesThemWhereTheHostReadsThem()
    {
        var output = Directory.CreateTempSubdirectory("vantoro-ports-").FullName;
        try
        {
            var options = Paths.Options(Paths.Fixture, output);
            // Paths.Options takes no ports, so its folders are carried over into new options that
            // have them.
            var result = ResourceBuilder.Build(new BuildOptions
            {
                GameFolder = options.GameFolder, OutputFolder = output, LuaJit32Folder = options.LuaJit32Folder,
                ResourcePort = 13001, GamePort = 13002,
            });
            Assert.True(result.Success, string.Join("\n", result.Errors));
            // One resource port has to reach two files: the config address in the installed
            // Setting.xml and the resource address in the published config.txt.
            Assert.Contains("server=\"http://127.0.0.1:13001/config/\"", File.ReadAllText(Path.Combine(output, BuildLayout.Streaming, "Setting.xml")));
            var config = File.ReadAllText(Path.Combine(output, BuildLayout.Published, "config", "1.0.0", "config.txt"));
            Assert.Contains("URL_RESOURCES_SERVER=http://127.0.0.1:13001/remote/", config);
            Assert.Contains("GAME_SERVER_PORT=13002", config);
        }
        finally { Directory.Delete(output, recursive: true); }
    }
}
