/*
 * Checks that UIEvent and UIEvent<int> order, count, remove and protect their calls alike. Each
 * theory runs once per kind through Probe, which hides the difference by wrapping parameterless
 * bodies for the valued event. Listeners added in code and persistent calls from templates are
 * kept apart, and the tests compare both counts and the order in which they ran.
 */
namespace CardSight.Engine.Tests.UI.Events;

/// <summary>The two UI event kinds (with and without a value) keep their calls by the same rules.</summary>
public sealed class UIEventTests
{
    /// <summary>One event of either kind, driven the same way.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// Exactly one of these two fields is set, by the constructor. The null-forgiving accesses
        /// to the other field depend on that.
        /// </summary>
        private readonly UIEvent? plain;
        private readonly UIEvent<int>? valued;

        public Probe(bool withValue)
        {
            if (withValue) valued = new UIEvent<int>();
            else plain = new UIEvent();
        }

        public ITemplateEvent Event => (ITemplateEvent?)plain ?? valued!;

        public int ListenerCount => plain?.ListenerCount ?? valued!.ListenerCount;

        public int PersistentCount => plain?.PersistentCount ?? valued!.PersistentCount;

        /// <summary>
        /// Returns the action that unhooks this listener. For the valued kind the same local
        /// function is passed to add and remove; the two delegates compare equal because they share
        /// method and closure.
        /// </summary>
        public Action Listen(Action body)
        {
            if (plain != null)
            {
                plain.AddListener(body);
                return () => plain.RemoveListener(body);
            }
            void Valued(int _) => body();
            valued!.AddListener(Valued);
            return () => valued.RemoveListener(Valued);
        }

        public void AddPersistent(Action<object?> call)
        {
            if (plain != null) plain.AddPersistent(call);
            else valued!.AddPersistent(call);
        }

        public void RemoveAllListeners()
        {
            if (plain != null) plain.RemoveAllListeners();
            else valued!.RemoveAllListeners();
        }

        public void Invoke()
        {
            // The 7 is the value that template calls are expected to receive in the valued case.
            if (plain != null) plain.Invoke();
            else valued!.Invoke(7);
        }
    }

    public static TheoryData<bool> Kinds => new() { false, true };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Template_calls_run_first_with_the_value_and_survive_removing_all_code_listeners(bool withValue)
    {
        var e = new Probe(withValue);
        var ran = new List<string>();
        // Registered before the template call on purpose: the expected order shows that template
        // calls run first whatever the order of adding.
        e.Listen(() => ran.Add("code"));
        e.AddPersistent(arg => ran.Add("template " + (arg ?? "none")));

        e.Invoke();
        Assert.Equal(["template " + (withValue ? "7" : "none"), "code"], ran);
        Assert.Equal((1, 1), (e.PersistentCount, e.ListenerCount));
        Assert.Equal(e.PersistentCount, e.Event.PersistentCalls.Count);
        Assert.Equal(withValue ? typeof(int) : null, e.Event.ArgumentType);

        e.RemoveAllListeners();
        ran.Clear();
        e.Invoke();
        Assert.Equal((1, 0), (e.PersistentCount, e.ListenerCount));
        Assert.Equal(["template " + (withValue ? "7" : "none")], ran);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_failing_listener_is_logged_and_one_that_unhooks_itself_leaves_the_rest_of_the_call_intact(bool withValue)
    {
        using var log = new LogCapture();
        Log.ConsoleWriter = null;
        var e = new Probe(withValue);
        var ran = new List<string>();
        // Declared before Listen because the lambda captures the variable. It is assigned when
        // Listen returns, well before Invoke runs the lambda.
        Action? unhook = null;
        unhook = e.Listen(() =>
        {
            ran.Add("once");
            unhook!();
        });
        e.Listen(() => throw new InvalidOperationException("broken"));
        e.Listen(() => ran.Add("last"));

        e.Invoke();
        e.Invoke();

        // The first call runs "once", the failure and "last"; the second runs only the failure and
        // "last". Removing a listener in mid-call must not skip the next one, and each failure is
        // logged, hence two errors.
        Assert.Equal(["once", "last", "last"], ran);
        Assert.Equal(2, log.Of(LogLevel.Error).Count(m => m.StartsWith("UI event listener: InvalidOperationException: broken", StringComparison.Ordinal)));
    }
}
