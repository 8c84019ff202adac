/*
 * Tests a notification hub: a facade links names to commands, mediators and plain observers, and
 * SendNotification runs those registered for a name in the order of registration. A command is
 * made anew for each notification, while a mediator is one lasting object that lists its interests
 * and is told when it is registered and removed. Proxies are stored and found by name. Each test
 * makes its own TestFacade, but the commands record their runs in a static list that the tests
 * share.
 */
using Vantoro.Platform;

namespace Vantoro.Platform.Tests.Notifications;

public sealed class FacadeTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the static list before each one;
    /// runs left over from another test would break the counts.
    /// </summary>
    public FacadeTests() => RecordingCommand.Runs.Clear();

    [Fact]
    public void Construction_runs_the_controller_set_up_of_the_subclass()
    {
        var facade = new TestFacade();

        Assert.True(facade.ControllerSetUpRan);
        // TestFacade registers Boot during construction, and later tests send it without
        // registering it themselves.
        Assert.True(facade.HasCommand("Boot"));
    }

    [Fact]
    public void Every_notification_gets_a_new_command_object_with_name_body_and_type()
    {
        var facade = new TestFacade();

        facade.SendNotification("Boot", 42, "first");
        // Body and type may be left out; the body is then null.
        facade.SendNotification("Boot");

        Assert.Equal(2, RecordingCommand.Runs.Count);
        // A new object for each notification means that fields set in one run cannot leak into the
        // next.
        Assert.NotSame(RecordingCommand.Runs[0].Command, RecordingCommand.Runs[1].Command);
        var first = RecordingCommand.Runs[0].Notification;
        Assert.Equal(("Boot", (object?)42, "first"), (first.Name, first.Body, first.Type));
        Assert.Null(RecordingCommand.Runs[1].Notification.Body);
        Assert.Same(facade, RecordingCommand.Runs[0].Command.Facade);
    }

    [Fact]
    public void A_removed_command_no_longer_runs_and_can_be_registered_again()
    {
        var facade = new TestFacade();

        facade.RemoveCommand("Boot");
        // Sending a name that has no command is not an error; nothing runs.
        facade.SendNotification("Boot");
        Assert.False(facade.HasCommand("Boot"));
        Assert.Empty(RecordingCommand.Runs);

        facade.RegisterCommand("Boot", typeof(RecordingCommand));
        facade.SendNotification("Boot");
        Assert.Single(RecordingCommand.Runs);
    }

    [Fact]
    public void Registering_a_name_twice_replaces_the_command_and_runs_it_once()
    {
        var facade = new TestFacade();
        var made = 0;

        // This replaces the Boot command from the set-up. A count of 1 shows that the factory is
        // called for the notification and not also at registration, and the single run shows that
        // the earlier command is gone.
        facade.RegisterCommand("Boot", () => { made++; return new RecordingCommand(); });
        facade.SendNotification("Boot");

        Assert.Equal(1, made);
        Assert.Single(RecordingCommand.Runs);
    }

    /// <summary>
    /// A string is no command at all; the second type is one, but it cannot be made without an
    /// argument. Both are refused at registration, not at the first notification, and leave no
    /// entry behind.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(SimpleCommandWithoutDefaultConstructor))]
    public void Registering_a_type_that_is_not_a_constructible_command_is_refused(Type type)
    {
        var facade = new TestFacade();

        Assert.Throws<ArgumentException>(() => facade.RegisterCommand("X", type));
        Assert.False(facade.HasCommand("X"));
    }

    [Fact]
    public void A_command_that_removes_itself_during_its_notification_runs_once()
    {
        var facade = new TestFacade();
        var runs = 0;
        // The command removes its own name while it runs, so the facade must cope with its
        // registrations changing during a notification.
        facade.RegisterCommand("Once", () => new DelegateCommand(n => { runs++; facade.RemoveCommand(n.Name); }));

        facade.SendNotification("Once");
        facade.SendNotification("Once");

        Assert.Equal(1, runs);
        Assert.False(facade.HasCommand("Once"));
    }

    [Fact]
    public void Mediators_receive_only_their_interests_until_removed()
    {
        var facade = new TestFacade();
        // A and B are the interests. C leaves no trace in Events, and neither does the last A,
        // sent after the removal.
        var mediator = new RecordingMediator("M", "A", "B");

        facade.RegisterMediator(mediator);
        facade.SendNotification("A");
        facade.SendNotification("C");
        facade.SendNotification("B");
        var removed = facade.RemoveMediator("M");
        facade.SendNotification("A");

        Assert.Same(mediator, removed);
        Assert.Equal(["registered", "A", "B", "removed"], mediator.Events);
        Assert.False(facade.HasMediator("M"));
        Assert.Null(facade.RetrieveMediator("M"));
        // Removing an unknown name gives null and does not throw.
        Assert.Null(facade.RemoveMediator("M"));
    }

    [Fact]
    public void A_second_mediator_of_the_same_name_is_ignored()
    {
        var facade = new TestFacade();
        var first = new RecordingMediator("M", "A");
        var second = new RecordingMediator("M", "A");

        facade.RegisterMediator(first);
        // The name is taken, so the second mediator is not even told that it was registered, and
        // the first still gets A only once.
        facade.RegisterMediator(second);
        facade.SendNotification("A");

        Assert.Same(first, facade.RetrieveMediator("M"));
        Assert.Equal("view of M", facade.RetrieveMediator("M")!.ViewComponent);
        Assert.Equal(["registered", "A"], first.Events);
        Assert.Empty(second.Events);
    }

    [Fact]
    public void Commands_and_mediators_of_one_name_run_in_registration_order()
    {
        var facade = new TestFacade();
        var order = new List<string>();
        // The mediator is registered first, so the expected order shows that neither kind has
        // priority.
        facade.RegisterMediator(new DelegateMediator("Early", "Both", () => order.Add("mediator")));
        facade.RegisterCommand("Both", () => new DelegateCommand(_ => order.Add("command")));

        facade.SendNotification("Both");

        Assert.Equal(["mediator", "command"], order);
    }

    [Fact]
    public void A_mediator_removed_by_an_earlier_observer_misses_the_notification_in_progress()
    {
        var facade = new TestFacade();
        var late = new RecordingMediator("Late", "A");
        // Remover comes first and takes Late out before its turn. Walking a plain copy of the
        // observer list would still call Late and put an A among its events. On the second A, Late
        // is already gone and the removal does nothing.
        facade.RegisterMediator(new DelegateMediator("Remover", "A", () => facade.RemoveMediator("Late")));
        facade.RegisterMediator(late);

        facade.SendNotification("A");
        facade.SendNotification("A");

        Assert.Equal(["registered", "removed"], late.Events);
    }

    [Fact]
    public void An_observer_added_during_a_notification_waits_for_the_next_one()
    {
        var facade = new TestFacade();
        var late = new RecordingMediator("Late", "A");
        // Adder registers Late on each A. The first time, Late is too late for the notification in
        // progress; the second time, the registration is ignored because the name is taken, and
        // Late gets its one A.
        facade.RegisterMediator(new DelegateMediator("Adder", "A", () => facade.RegisterMediator(late)));

        facade.SendNotification("A");
        facade.SendNotification("A");

        Assert.Equal(["registered", "A"], late.Events);
    }

    [Fact]
    public void Proxies_are_registered_retrieved_and_removed_by_name()
    {
        var facade = new TestFacade();
        var proxy = new RecordingProxy("P", 7);

        facade.RegisterProxy(proxy);

        Assert.True(facade.HasProxy("P"));
        Assert.Same(proxy, facade.RetrieveProxy("P"));
        Assert.Equal(7, facade.RetrieveProxy("P")!.Data);
        Assert.Same(proxy, facade.RemoveProxy("P"));
        Assert.False(facade.HasProxy("P"));
        Assert.Null(facade.RetrieveProxy("P"));
        Assert.Null(facade.RemoveProxy("P"));
        // One event of each kind: the second RemoveProxy found nothing, so it did not call
        // OnRemove again.
        Assert.Equal(["registered", "removed"], proxy.Events);
    }

    [Fact]
    public void A_mediator_sends_through_the_facade_that_registered_it()
    {
        var facade = new TestFacade();
        // The mediator is built without a facade, so only registration can link it to this one,
        // where Boot has its command.
        var relay = new DelegateMediator("Relay", "Ping", () => { });
        facade.RegisterMediator(relay);

        relay.SendNotification("Boot", "from relay");

        Assert.Equal("from relay", Assert.Single(RecordingCommand.Runs).Notification.Body);
    }

    [Fact]
    public void Observers_registered_directly_are_notified_and_removed_by_context()
    {
        var facade = new TestFacade();
        var owner = new object();
        var seen = new List<object?>();
        // The owner object is the observer's context and the key for removing it, so the caller
        // need not keep the Observer. Only the body sent before the removal is seen.
        facade.RegisterObserver("Tick", new Observer(n => seen.Add(n.Body), owner));

        facade.NotifyObservers(new Notification("Tick", 1));
        facade.RemoveObserver("Tick", owner);
        facade.NotifyObservers(new Notification("Tick", 2));

        Assert.Equal([1], seen);
    }

    /// <summary>
    /// The int parameter leaves it without a parameterless constructor, which is the sole reason
    /// for its refusal.
    /// </summary>
    private sealed class SimpleCommandWithoutDefaultConstructor(int value) : SimpleCommand
    {
        public int Value { get; } = value;
    }

    /// <summary>
    /// Implements ICommand directly, so the facade must run commands that do not derive from
    /// SimpleCommand.
    /// </summary>
    private sealed class DelegateCommand(Action<Notification> action) : ICommand
    {
        public void Execute(Notification notification) => action(notification);
    }

    /// <summary>
    /// Runs a callback on its one interest, which lets a test change the facade in the middle of a
    /// notification.
    /// </summary>
    private sealed class DelegateMediator(string name, string interest, Action onNotification) : Mediator(name)
    {
        public override IEnumerable<string> ListNotificationInterests() => [interest];

        public override void HandleNotification(Notification notification) => onNotification();
    }

    private sealed class RecordingProxy(string name, object data) : Proxy(name, data)
    {
        public List<string> Events { get; } = [];

        public override void OnRegister() => Events.Add("registered");

        public override void OnRemove() => Events.Add("removed");
    }
}
