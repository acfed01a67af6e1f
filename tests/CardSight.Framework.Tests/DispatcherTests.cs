/*
 * Checks how a dispatcher delivers events to commands and listeners: their order, changes made
 * during a dispatch, key matching, and listeners that throw. Most tests add small callbacks that
 * write to the Journal, dispatch, and compare the entries with the expected order. The nested
 * commands cover the cases where a command bound to the same key runs ahead of the listeners.
 */
using CardSight.Engine;

namespace CardSight.Framework.Tests;

public sealed class DispatcherTests : FrameworkTest
{
    private sealed class RecordingCommand : Command
    {
        [Inject]
        public Journal Journal { get; set; } = null!;

        public override void Execute() => Journal.Add("command");
    }

    private sealed class SubscribingCommand : Command
    {
        [Inject]
        public Journal Journal { get; set; } = null!;

        [Inject]
        public IEventDispatcher dispatcher { get; set; } = null!;

        public override void Execute()
        {
            Journal.Add("command");
            // Runs while the dispatch is already under way, before its listeners are called, so it
            // tests whether that dispatch picks up the newcomer.
            dispatcher.AddListener(TestEvent.Ping, Heard);
        }

        // A static method group: every instance adds the same listener.
        private static void Heard() => Last?.Add("added by command");

        /// <summary>
        /// Heard is static and cannot reach the injected Journal, so the test puts the journal here
        /// before dispatching; while this is null, Heard does nothing.
        /// </summary>
        public static Journal? Last;
    }

    [Fact]
    public void Commands_run_before_listeners_and_listeners_run_in_the_order_added()
    {
        var context = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<RecordingCommand>());
        var d = context.dispatcher;
        d.AddListener(TestEvent.Ping, () => Journal.Add("first"));
        // The typed parameter selects the callback shape that takes the event; the expected order
        // shows that both shapes share one list and are not called in two groups.
        d.AddListener(TestEvent.Ping, (IEvent _) => Journal.Add("second"));
        d.AddListener(TestEvent.Ping, () => Journal.Add("third"));

        d.Dispatch(TestEvent.Ping);

        Assert.Equal(["command", "first", "second", "third"], Journal.Entries);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_dispatch_take_effect_from_the_next_dispatch()
    {
        var d = StartContext().dispatcher;
        // Kept in variables because a listener is removed by passing the same delegate again; a
        // second lambda with the same body would not match.
        Action late = () => Journal.Add("late");
        Action removed = () => Journal.Add("removed");
        d.AddListener(TestEvent.Ping, () =>
        {
            Journal.Add("changer");
            d.AddListener(TestEvent.Ping, late);
            d.RemoveListener(TestEvent.Ping, removed);
        });
        d.AddListener(TestEvent.Ping, removed);

        d.Dispatch(TestEvent.Ping);
        // "removed" still runs although the changer took it out just before, and "late" does not
        // run yet: the listeners are fixed for the dispatch in progress.
        Assert.Equal(["changer", "removed"], Journal.Entries);

        Journal.Entries.Clear();
        // The changer adds late again here, but it is already registered and so is called once.
        d.Dispatch(TestEvent.Ping);
        Assert.Equal(["changer", "late"], Journal.Entries);
    }

    [Fact]
    public void A_listener_added_by_a_command_of_the_same_dispatch_is_first_called_by_the_next_one()
    {
        SubscribingCommand.Last = Journal;
        var d = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<SubscribingCommand>().Pooled()).dispatcher;
        d.AddListener(TestEvent.Ping, () => Journal.Add("listener"));

        d.Dispatch(TestEvent.Ping);
        Assert.Equal(["command", "listener"], Journal.Entries);

        d.Dispatch(TestEvent.Ping);
        // The second run of the command adds Heard again without doubling it. It comes after
        // "listener" because it was added later.
        Assert.Equal(["command", "listener", "command", "listener", "added by command"], Journal.Entries);
    }

    [Fact]
    public void Both_callback_shapes_are_added_tested_and_removed_separately()
    {
        var d = StartContext().dispatcher;
        object? seen = null;
        object? seenType = null;
        var plainCalls = 0;
        Action plain = () => plainCalls++;
        Action<IEvent> withEvent = e =>
        {
            seen = e.data;
            seenType = e.Type;
        };

        d.AddListener(TestEvent.Ping, plain);
        d.AddListener(TestEvent.Ping, withEvent);
        Assert.True(d.HasListener(TestEvent.Ping, plain));
        Assert.True(d.HasListener(TestEvent.Ping, withEvent));
        // Registration is checked per key: the same callback under Ping does not count for Pong.
        Assert.False(d.HasListener(TestEvent.Pong, plain));

        d.Dispatch(TestEvent.Ping, "payload");
        Assert.Equal(1, plainCalls);
        Assert.Equal("payload", seen);
        Assert.Equal(TestEvent.Ping, seenType);

        d.RemoveListener(TestEvent.Ping, plain);
        Assert.False(d.HasListener(TestEvent.Ping, plain));
        Assert.True(d.HasListener(TestEvent.Ping, withEvent));
        // Dispatched without data, so withEvent sets seen back to null. That proves it was called
        // again and was not given the earlier "payload".
        d.Dispatch(TestEvent.Ping);
        Assert.Equal(1, plainCalls);
        Assert.Null(seen);
    }

    [Fact]
    public void Removing_a_callback_never_added_does_nothing_and_adding_one_twice_keeps_one_call()
    {
        var d = StartContext().dispatcher;
        var calls = 0;
        Action handler = () => calls++;

        d.RemoveListener(TestEvent.Ping, handler);
        // A new lambda that was never registered, to cover removal for the other callback shape
        // too.
        d.RemoveListener(TestEvent.Ping, (IEvent _) => { });
        d.AddListener(TestEvent.Ping, handler);
        d.AddListener(TestEvent.Ping, handler);
        d.Dispatch(TestEvent.Ping);

        Assert.Equal(1, calls);
        // One removal is enough after two adds, since the second add stored nothing more.
        d.RemoveListener(TestEvent.Ping, handler);
        d.Dispatch(TestEvent.Ping);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The keys must match in type as well as value. 0 is the number behind TestEvent.Ping, yet a
    /// boxed integer does not equal the enumeration value; "ping" differs from "Ping" in case only
    /// and reaches neither listener.
    /// </summary>
    [Theory]
    [InlineData(TestEvent.Ping, true, false)]
    [InlineData("Ping", false, true)]
    [InlineData("ping", false, false)]
    [InlineData(0, false, false)]
    public void A_string_key_never_meets_an_enumeration_key(object key, bool enumSees, bool stringSees)
    {
        var context = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<RecordingCommand>());
        var d = context.dispatcher;
        d.AddListener(TestEvent.Ping, () => Journal.Add("enum listener"));
        d.AddListener("Ping", () => Journal.Add("string listener"));

        d.Dispatch(key);

        Assert.Equal(enumSees, Journal.Entries.Contains("enum listener"));
        Assert.Equal(enumSees, Journal.Entries.Contains("command"));
        Assert.Equal(stringSees, Journal.Entries.Contains("string listener"));
    }

    [Fact]
    public void A_dispatch_with_no_command_and_no_listener_does_nothing()
    {
        var d = StartContext().dispatcher;
        d.Dispatch(TestEvent.Pong, 42);
        d.Dispatch("nobody listens");
        // An event nobody handles is normal and must not even produce a log line.
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_listener_still_runs()
    {
        var d = StartContext().dispatcher;
        d.AddListener(TestEvent.Ping, () => throw new InvalidOperationException("broken handler"));
        d.AddListener(TestEvent.Ping, () => Journal.Add("after"));

        d.Dispatch(TestEvent.Ping);

        Assert.Equal(["after"], Journal.Entries);
        // The entry has to carry both the exception text and the event key, so that the failing
        // listener can be traced.
        Assert.Contains(Logs.Of(LogLevel.Error), m => m.Contains("broken handler", StringComparison.Ordinal) && m.Contains("event Ping", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_kept_by_a_listener_keeps_its_data_after_later_dispatches()
    {
        var d = StartContext().dispatcher;
        IEvent? kept = null;
        // Keeps the first event only, as later calls find kept already set. If the dispatcher
        // reused one event object, its data would read "second" here.
        d.AddListener(TestEvent.Ping, (IEvent e) => kept ??= e);

        d.Dispatch(TestEvent.Ping, "first");
        d.Dispatch(TestEvent.Ping, "second");

        Assert.Equal("first", kept!.data);
        Assert.Equal(TestEvent.Ping, kept.Type);
    }
}
