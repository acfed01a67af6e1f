/*
 * Checks how commands bound to event keys are created, pooled, sequenced, failed and removed.
 * Tests bind the nested commands, start a context and dispatch through its dispatcher; the
 * commands write to the injected Journal, whose Entries show the order of runs and whose Instances
 * allow identity checks. HoldingCommand also puts itself in a static field, so a test can release
 * or fail it after Dispatch has returned. Bindings are made before the context starts, which is
 * also when a missing injection is reported.
 */
using System.Collections;
using CardSight.Engine;

namespace CardSight.Framework.Tests;

public sealed class CommandTests : FrameworkTest
{
    private sealed class FreshCommand : Command
    {
        [Inject]
        public Journal Journal { get; set; } = null!;

        public override void Execute() => Journal.Instances.Add(this);
    }

    private sealed class CountingCommand : Command
    {
        /// <summary>
        /// Nothing resets this, so it counts the runs of one instance: three dispatches to one
        /// pooled instance give 1, 2, 3, while new instances would give 1 each time.
        /// </summary>
        public int Uses;

        [Inject]
        public Journal Journal { get; set; } = null!;

        [Inject]
        public IEvent eventData { get; set; } = null!;

        public override void Execute()
        {
            Uses++;
            Journal.Instances.Add(this);
            // Joins what is injected anew (key and payload) with what the instance keeps (the
            // count), so "Ping:two:2" proves both in one entry.
            Journal.Add($"{eventData.Type}:{eventData.data}:{Uses}");
        }
    }

    /// <summary>Holds its sequence until released; the test releases it through <see cref="Held"/>.</summary>
    private sealed class HoldingCommand : Command
    {
        /// <summary>
        /// Each run overwrites this, so a test that needs two held commands must copy the first
        /// before it dispatches again.
        /// </summary>
        public static HoldingCommand? Held;

        [Inject]
        public Journal Journal { get; set; } = null!;

        public override void Execute()
        {
            Journal.Instances.Add(this);
            Journal.Add("hold");
            // Has to be called inside Execute: the command then stays retained after Execute
            // returns, and a sequence goes no further until Release.
            Retain();
            Held = this;
        }
    }

    private sealed class StepB : Command
    {
        [Inject]
        public Journal Journal { get; set; } = null!;

        [Inject]
        public IEvent eventData { get; set; } = null!;

        public override void Execute() => Journal.Add($"B:{eventData.data}");
    }

    private sealed class StepC : Command
    {
        [Inject]
        public Journal Journal { get; set; } = null!;

        public override void Execute() => Journal.Add("C");
    }

    private sealed class FailingCommand : Command
    {
        [Inject]
        public Journal Journal { get; set; } = null!;

        public override void Execute()
        {
            Journal.Instances.Add(this);
            Journal.Add("fail");
            // Execute still returns normally; the failure travels through the command's state, not
            // through an exception as in ThrowingCommand.
            Fail();
        }
    }

    private sealed class ThrowingCommand : Command
    {
        public override void Execute() => throw new InvalidOperationException("command broke");
    }

    /// <summary>
    /// IDisposable is left unbound in the test that uses this. Execute is not overridden because
    /// the context refuses to start before it could run.
    /// </summary>
    private sealed class NeedsMissing : Command
    {
        [Inject]
        public IDisposable Missing { get; set; } = null!;
    }

    /// <summary>
    /// The test framework makes a new object of this class for each test case, so this drops a
    /// command left in the static field by an earlier test.
    /// </summary>
    public CommandTests() => HoldingCommand.Held = null;

    [Fact]
    public void A_command_that_is_not_pooled_is_a_new_instance_for_every_dispatch_in_one_frame()
    {
        var d = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<FreshCommand>()).dispatcher;

        d.Dispatch(TestEvent.Ping);
        // No Host.Step comes between the two dispatches, so both fall in one frame.
        d.Dispatch(TestEvent.Ping);

        Assert.Equal(2, Journal.Instances.Count);
        Assert.NotSame(Journal.Instances[0], Journal.Instances[1]);
    }

    [Fact]
    public void A_pooled_command_is_reused_once_finished_with_fresh_injections_and_its_other_fields_kept()
    {
        var d = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<CountingCommand>().Pooled()).dispatcher;

        d.Dispatch(TestEvent.Ping, "one");
        d.Dispatch(TestEvent.Ping, "two");
        d.Dispatch(TestEvent.Ping, "three");

        Assert.Same(Journal.Instances[0], Journal.Instances[1]);
        Assert.Same(Journal.Instances[0], Journal.Instances[2]);
        // The payload changes while the count climbs: injected properties are filled again for
        // each run, plain fields are not. A pooled command that needs a clean field must reset it
        // itself.
        Assert.Equal(["Ping:one:1", "Ping:two:2", "Ping:three:3"], Journal.Entries);
    }

    [Fact]
    public void Pooled_bindings_of_one_class_share_its_pool()
    {
        var d = StartContext(c =>
        {
            c.commandBinder.Bind(TestEvent.Ping).To<CountingCommand>().Pooled();
            // A string key and an enumeration key make two separate bindings; the count of 2 in
            // the second entry shows that they still draw on one pool.
            c.commandBinder.Bind("ping by name").To<CountingCommand>().Pooled();
        }).dispatcher;

        d.Dispatch(TestEvent.Ping, 1);
        d.Dispatch("ping by name", 2);

        Assert.Same(Journal.Instances[0], Journal.Instances[1]);
        Assert.Equal(["Ping:1:1", "ping by name:2:2"], Journal.Entries);
    }

    [Fact]
    public void A_pooled_command_still_retained_is_not_reused()
    {
        var context = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<HoldingCommand>().Pooled());
        var d = context.dispatcher;

        d.Dispatch(TestEvent.Ping);
        // Copied now, because the next dispatch replaces Held.
        var first = HoldingCommand.Held!;
        d.Dispatch(TestEvent.Ping);
        var second = HoldingCommand.Held!;
        Assert.NotSame(first, second);

        first.Release();
        second.Release();
        // Each command goes back to the pool on its release, so both are idle here. Neither was
        // available to the second dispatch, which had to make a new instance.
        Assert.Equal(2, ((CommandBinder)context.commandBinder).IdleCount<HoldingCommand>());
        d.Dispatch(TestEvent.Ping);
        // Either instance is accepted, so the order in which the pool hands them out is left open.
        Assert.Contains(HoldingCommand.Held, new[] { first, second });
    }

    /// <summary>
    /// "routine" releases from an engine routine some frames later, "direct" from the test itself;
    /// the rest of the sequence must run the same way in both.
    /// </summary>
    public static TheoryData<string> ReleaseWays => ["routine", "direct"];

    [Theory]
    [MemberData(nameof(ReleaseWays))]
    public void A_sequence_waits_for_a_retained_command_and_goes_on_when_it_is_released(string way)
    {
        var d = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<HoldingCommand>().To<StepB>().To<StepC>().InSequence().Pooled()).dispatcher;

        d.Dispatch(TestEvent.Ping, "payload");
        // A passing frame alone must not move the sequence on; only the release does.
        Host.Step();
        Assert.Equal(["hold"], Journal.Entries);
        Assert.True(HoldingCommand.Held!.IsRetained);

        if (way == "routine")
        {
            var runner = new SceneObject("runner").AddComponent<Runner>();
            // For the release to fall in the second Step, starting the routine must already reach
            // the first yield; the first Step then reaches the second yield, and the second Step
            // ends the loop and releases.
            runner.StartRoutine(ReleaseAfterFrames(HoldingCommand.Held, 2));
            Host.Step();
            Assert.Equal(["hold"], Journal.Entries);
            Host.Step();
        }
        else
        {
            HoldingCommand.Held.Release();
        }

        // The held event is still the one of the triggering dispatch, though others came since.
        Assert.Equal(["hold", "B:payload", "C"], Journal.Entries);
        Assert.False(HoldingCommand.Held.IsRetained);
    }

    private static IEnumerator ReleaseAfterFrames(Command command, int frames)
    {
        // Yielding null waits for one frame, so 2 gives two waits before the release and 0 would
        // release without waiting.
        for (var i = 0; i < frames; i++) yield return null;
        command.Release();
    }

    [Fact]
    public void Events_dispatched_while_a_sequence_waits_do_not_disturb_its_payload()
    {
        var context = StartContext(c =>
        {
            c.commandBinder.Bind(TestEvent.Ping).To<HoldingCommand>().To<StepB>().InSequence().Pooled();
            c.commandBinder.Bind(TestEvent.Pong).To<CountingCommand>().Pooled();
        });
        var d = context.dispatcher;

        d.Dispatch(TestEvent.Ping, "kept");
        // Five events with payloads of their own pass through while StepB is still to run; a
        // shared or reused event would make StepB report one of these numbers.
        for (var i = 0; i < 5; i++) d.Dispatch(TestEvent.Pong, i);
        HoldingCommand.Held!.Release();

        // Only the last entry matters, because the five Pong entries lie between "hold" and this
        // one.
        Assert.Equal("B:kept", Journal.Entries[^1]);
    }

    [Fact]
    public void A_sequence_stops_at_a_failed_command_and_the_failed_instance_is_not_reused()
    {
        var d = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<FailingCommand>().To<StepC>().InSequence().Pooled()).dispatcher;

        d.Dispatch(TestEvent.Ping);
        d.Dispatch(TestEvent.Ping);

        // The second "fail" shows that a stopped sequence starts again from its first command at
        // the next dispatch; the missing "C" shows that neither run got past the failure.
        Assert.Equal(["fail", "fail"], Journal.Entries);
        Assert.NotSame(Journal.Instances[0], Journal.Instances[1]);
        Assert.True(((Command)Journal.Instances[0]).IsFailed);
    }

    [Fact]
    public void A_retained_command_that_fails_later_stops_its_sequence_then()
    {
        var d = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<HoldingCommand>().To<StepC>().InSequence()).dispatcher;

        d.Dispatch(TestEvent.Ping);
        // Failing comes first and the release second, so the release ends the run without going on
        // to StepC.
        HoldingCommand.Held!.Fail();
        HoldingCommand.Held.Release();

        Assert.Equal(["hold"], Journal.Entries);
        Assert.True(HoldingCommand.Held.IsFailed);
    }

    [Fact]
    public void A_command_that_throws_is_logged_and_counts_as_failed()
    {
        var d = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<ThrowingCommand>().To<StepC>().InSequence()).dispatcher;
        // This listener shows that the exception neither leaves Dispatch nor keeps listeners from
        // running, while StepC, next in the sequence, is skipped.
        d.AddListener(TestEvent.Ping, () => Journal.Add("listener"));

        d.Dispatch(TestEvent.Ping);

        Assert.Equal(["listener"], Journal.Entries);
        Assert.Contains(Logs.Of(LogLevel.Error), m => m.StartsWith("ThrowingCommand (event Ping): InvalidOperationException: command broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Commands_not_in_sequence_all_run_in_one_dispatch_even_when_one_is_retained()
    {
        // Without InSequence the retained first command holds nobody back; the same binding in
        // sequence would stop at "hold".
        var d = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<HoldingCommand>().To<StepB>().To<StepC>()).dispatcher;

        d.Dispatch(TestEvent.Ping, 7);

        Assert.Equal(["hold", "B:7", "C"], Journal.Entries);
    }

    public static TheoryData<bool> Sequenced => [false, true];

    [Theory]
    [MemberData(nameof(Sequenced))]
    public void A_once_binding_runs_for_the_first_dispatch_only(bool inSequence)
    {
        var context = StartContext(c =>
        {
            // Once covers the whole binding, not its first command: StepB and StepC both run for
            // payload 1, and then the key is unbound.
            var b = c.commandBinder.Bind(TestEvent.Ping).To<StepB>().To<StepC>().Once();
            if (inSequence) b.InSequence();
        });
        var d = context.dispatcher;

        d.Dispatch(TestEvent.Ping, 1);
        d.Dispatch(TestEvent.Ping, 2);

        Assert.Equal(["B:1", "C"], Journal.Entries);
        Assert.False(((CommandBinder)context.commandBinder).IsBound(TestEvent.Ping));
    }

    [Fact]
    public void A_once_sequence_that_waits_does_not_start_again_and_is_removed_when_it_has_finished()
    {
        var context = StartContext(c => c.commandBinder.Bind(TestEvent.Ping).To<HoldingCommand>().To<StepC>().InSequence().Once().Pooled());
        var d = context.dispatcher;

        d.Dispatch(TestEvent.Ping);
        // Arrives while the first run still waits, and must neither start a second run nor be
        // queued for later.
        d.Dispatch(TestEvent.Ping);
        Assert.Equal(["hold"], Journal.Entries);

        HoldingCommand.Held!.Release();
        // The release has already run StepC and ended the binding, so this dispatch adds nothing
        // and the entries stay "hold", "C".
        d.Dispatch(TestEvent.Ping);
        Assert.Equal(["hold", "C"], Journal.Entries);
        Assert.False(((CommandBinder)context.commandBinder).IsBound(TestEvent.Ping));
    }

    [Fact]
    public void Binding_a_key_again_adds_to_its_binding_and_unbinding_stops_it()
    {
        var context = StartContext(c =>
        {
            c.commandBinder.Bind(TestEvent.Ping).To<StepB>();
            // Extends the first binding, so payload 0 reaches both steps. An injection binding
            // behaves differently: there a second Bind replaces the first.
            c.commandBinder.Bind(TestEvent.Ping).To<StepC>();
        });

        context.dispatcher.Dispatch(TestEvent.Ping, 0);
        context.commandBinder.Unbind(TestEvent.Ping);
        context.dispatcher.Dispatch(TestEvent.Ping, 1);

        Assert.Equal(["B:0", "C"], Journal.Entries);
    }

    [Fact]
    public void A_command_whose_injection_is_missing_is_refused_when_the_context_starts()
    {
        // Uses NewContext and not StartContext, because Start itself has to throw inside the
        // assertion.
        var context = NewContext();
        context.commandBinder.Bind(TestEvent.Ping).To<NeedsMissing>();

        var e = Assert.Throws<InjectionException>(() => context.Start());

        Assert.Contains("Cannot inject NeedsMissing.Missing: no injection binding for IDisposable", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Retain_and_release_outside_a_run_change_nothing()
    {
        // Made with new and never dispatched, so it has no run to retain, release or fail, and
        // each call must leave its state as it was.
        var idle = new StepC();
        idle.Retain();
        idle.Release();
        idle.Fail();
        Assert.False(idle.IsRetained);
        Assert.False(idle.IsFailed);
        Assert.False(idle.IsRunning);
    }
}
