/*
 * Exercises the application facade: its single instance, its boot commands and the managers it
 * attaches to the main object. Startup must come first, since it supplies that object and sends
 * Splash; Preload follows some frames later. HostScene gives each test a fresh facade, and the
 * recording managers report the order in which the Startup command initialises them.
 */
using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Platform;

namespace Vantoro.Host.Tests.App;

public sealed class AppFacadeTests : IDisposable
{
    private readonly HostScene mScene = new();

    /// <summary>
    /// The list is static and HostScene does not reset it, so names left by an earlier test would
    /// otherwise show up in the order check.
    /// </summary>
    public AppFacadeTests() => RecordingManager.Initialized.Clear();

    public void Dispose() => mScene.Dispose();

    [Fact]
    public void Instance_is_one_facade_for_every_caller()
    {
        var seen = new AppFacade[8];
        // The callers may race to create the instance, because HostScene has just reset the
        // facade. Each writes its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = AppFacade.Instance);

        Assert.All(seen, f => Assert.Same(AppFacade.Instance, f));
        Assert.Same(AppFacade.Instance, Facade.Instance);
    }

    [Fact]
    public void The_boot_commands_are_registered_and_Restart_is_not()
    {
        var facade = AppFacade.Instance;

        Assert.True(facade.HasCommand(NotiConst.SPLASH));
        Assert.True(facade.HasCommand(NotiConst.PRELOAD));
        Assert.True(facade.HasCommand(NotiConst.STARTUP));
        Assert.False(facade.HasCommand(NotiConst.RESTART));
    }

    [Fact]
    public void Startup_sends_exactly_one_Splash_and_Preload_follows_after_the_splash()
    {
        var facade = AppFacade.Instance;
        var sent = new List<string>();
        // The observers sit beside the registered commands and note each sending, so the list
        // shows both order and number.
        foreach (var name in new[] { NotiConst.SPLASH, NotiConst.PRELOAD })
            facade.RegisterObserver(name, new Observer(n => sent.Add(n.Name), this));
        var main = new GameObject("Main");

        facade.Startup(main);
        // These frames must not yet bring Preload, and the shorter step below must. The two checks
        // bracket the moment the splash ends.
        mScene.Engine.StepFrames(2, 1.2f);

        Assert.Same(main, facade.MainObject);
        Assert.Equal([NotiConst.SPLASH], sent);
        Assert.Equal(1, mScene.Count("App Splash..."));

        mScene.Engine.StepFrames(1, 0.2f);

        Assert.Equal([NotiConst.SPLASH, NotiConst.PRELOAD], sent);
        Assert.Equal(1, mScene.Count("App Preload..."));
        Assert.Null(main.GetComponent<SplashScreen>());

        // Further frames must add nothing: neither notification is repeated.
        mScene.Engine.StepFrames(10, 1f);
        Assert.Equal(2, sent.Count);
    }

    [Fact]
    public void AddManager_twice_gives_one_component_and_an_absent_manager_is_null()
    {
        var facade = AppFacade.Instance;
        var main = new GameObject("Main");
        facade.Startup(main);

        var first = facade.AddManager<AssetManager>();
        var second = facade.AddManager<AssetManager>();

        Assert.Same(first, second);
        Assert.Single(main.GetComponents<AssetManager>());
        Assert.Same(first, facade.GetManager<AssetManager>());
        // Lookup by text uses the simple type name, which is why the test managers carry exactly
        // these class names.
        Assert.Same(first, facade.GetManager("AssetManager"));
        Assert.Null(facade.GetManager<UnusedManager>());
        Assert.Same(facade, first.OwnFacade);
    }

    [Fact]
    public void RemoveManager_destroys_the_component_and_forgets_it()
    {
        var facade = AppFacade.Instance;
        facade.Startup(new GameObject("Main"));
        var manager = facade.AddManager<NetworkManager>();

        facade.RemoveManager<NetworkManager>();
        // This manager was not added; removing it must pass without an exception.
        facade.RemoveManager<UnusedManager>();
        // A frame runs before the check, so a destruction put off until the frame's end has taken
        // place.
        mScene.Engine.StepFrames(1);

        Assert.True(manager.IsDestroyed);
        Assert.Null(facade.GetManager<NetworkManager>());
    }

    [Fact]
    public void AddManager_before_Startup_is_refused()
    {
        Assert.Throws<InvalidOperationException>(() => AppFacade.Instance.AddManager<AssetManager>());
    }

    [Fact]
    public void Startup_command_initialises_assets_then_Lua_then_network_and_removes_the_preload_view()
    {
        var facade = AppFacade.Instance;
        facade.Startup(new GameObject("Main"));
        mScene.Engine.StepFrames(1);
        // Added in the reverse of the expected order, so the initialisation order must come from
        // the Startup command and not from the order of adding.
        facade.AddManager<NetworkManager>();
        facade.AddManager<LuaManager>();
        facade.AddManager<AssetManager>();
        var view = new GameObject("PreloadView");
        // Registered under the name the Startup command looks for. The command has to drop the
        // mediator and also destroy the object its view belongs to.
        facade.RegisterMediator(new Mediator(StartupCommand.PreloadMediatorName, view.transform));

        facade.SendNotification(NotiConst.STARTUP);
        mScene.Engine.StepFrames(1);

        Assert.Equal(["AssetManager", "LuaManager", "NetworkManager"], RecordingManager.Initialized);
        Assert.True(view.IsDestroyed);
        Assert.False(facade.HasMediator(StartupCommand.PreloadMediatorName));
        Assert.Equal(1, mScene.Count("App Startup..."));
    }

    [Fact]
    public void Restart_follows_Startup_once_per_registration()
    {
        var facade = AppFacade.Instance;
        facade.Startup(new GameObject("Main"));
        facade.RegisterCommand<RestartCommand>(NotiConst.RESTART);

        // The first sending runs the command and ends its registration, so the second finds no
        // command and the log line appears once.
        facade.SendNotification(NotiConst.RESTART);
        facade.SendNotification(NotiConst.RESTART);

        Assert.Equal(1, mScene.Count("App Restart..."));
        Assert.False(facade.HasCommand(NotiConst.RESTART));
    }
}
