/*
 * Runs the Lua conformance script in a host's state, once against the script API's own table and
 * once against a table with deliberate mistakes. The second run shows that the check does report
 * faults, so an empty list in the first one means something.
 */
using Vantoro.Host.App;
using Vantoro.Host.Assets;
using Vantoro.Host.Net;
using Vantoro.Host.Sound;
using Vantoro.Host.Tests.LuaHost;
using Vantoro.Host.Timers;
using Vantoro.Host.Ui;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.LuaApi;

/// <summary>The script API checked by the Lua conformance script inside a host whose main object carries every manager.</summary>
public sealed class ConformanceTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host scene exists when the
    /// managers are added.
    /// </summary>
    private readonly LuaHostScene mScene = new();

    public ConformanceTests()
    {
        AppFacade.Instance.AddManager<LayerManager>();
        AppFacade.Instance.AddManager<SoundManager>();
        AppFacade.Instance.AddManager<TimerManager>();
        AppFacade.Instance.AddManager<NetworkManager>();
        AppFacade.Instance.AddManager<AssetManager>();
        AppFacade.Instance.AddManager<ThreadManager>();
        AppFacade.Instance.AddManager<GameManager>();
    }

    public void Dispose() => mScene.Dispose();

    [Fact]
    public void Every_entry_of_the_script_API_is_present_with_its_access()
    {
        var failures = ConformanceScript.Run(mScene.State);

        Assert.True(failures.Count == 0, $"{failures.Count} entries of the script API are missing or wrong:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void The_check_names_each_missing_or_wrong_entry()
    {
        // This table replaces the API's own and mixes names that do not exist with real ones given
        // the wrong access. ByteBuffer lacks "new = true", so its constructor is reported as one
        // scripts should not have.
        var failures = ConformanceScript.Run(mScene.State, """
            {
              { "AppConst", new = true, f = { "Nope" }, rw = { "AppName", "Invented" }, ro = { "OS", "Absent" } },
              { "ByteBuffer", f = { "WriteByte" } },
              { "Missing.Class" },
            }
            """);

        // The failures are expected sorted by name, not in the table's order: Absent comes first
        // though it is listed after Nope.
        Assert.Collection(failures,
            f => Assert.StartsWith("AppConst.Absent: missing (read-only)", f),
            f => Assert.StartsWith("AppConst.AppName: read-write, but a write failed: ", f),
            f => Assert.StartsWith("AppConst.Invented: missing (read-write)", f),
            f => Assert.StartsWith("AppConst.Nope: function missing", f),
            f => Assert.StartsWith("AppConst.OS: read-only, but a write was taken", f),
            f => Assert.StartsWith("ByteBuffer.New: present, but scripts do not construct this class", f),
            f => Assert.StartsWith("Missing.Class: class missing", f));
    }
}
