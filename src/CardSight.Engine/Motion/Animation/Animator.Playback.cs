/*
 * Moves each layer through its states as the clock advances. AdvanceFrame is the frame's entry: it
 * initialises on first use, then brings rates up to date, enters states and steps transitions
 * layer by layer, evaluates the pose once for all layers, and last fires clip events and updates
 * behaviours. A playback stores an anchor and a rate instead of adding up frame times, so a
 * transition can begin or end at an exact moment between two frames. The field lastClock holds the
 * previous frame's reading until the end, as rate changes and the transition search both start
 * from it.
 */
namespace CardSight.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Bounds the transition steps of one layer in one frame, so states that lead to each other
    /// with zero-length fades can't loop for ever. What remains waits for the next frame.
    /// </summary>
    private const int MaxStepsPerFrame = 8;

    private LayerRun[] layers = [];
    /// <summary>
    /// By layer, state and position in the state. The instances are made from the shared recipes
    /// for this animator, so their fields are its own.
    /// </summary>
    private StateBehaviour[][][] behaviours = [];
    private bool initialized;
    private double lastClock;

    /// <summary>A state being played: its time is anchored to a clock reading and moves at a rate.</summary>
    private sealed class Playback
    {
        /// <summary>
        /// Index in the layer's states; −1 means nothing is playing, and the other fields then
        /// carry no meaning.
        /// </summary>
        public int State = -1;
        public double AnchorClock;
        public double AnchorTime;
        public float Rate;
        /// <summary>
        /// State time up to which clip events have been handled.
        /// </summary>
        public double EventTime;
        /// <summary>
        /// Whether an event exactly at EventTime is still due, as it is right after the start.
        /// </summary>
        public bool EventsFromStart;
        /// <summary>
        /// True between the enter and exit calls; it keeps each from being made twice for one
        /// playing.
        /// </summary>
        public bool Entered;

        /// <summary>Started by a reset: its time 0 is the first frame that evaluates it.</summary>
        public bool StartsAtFirstFrame;

        /// <summary>
        /// Anchored at clock 10 with time 0.5 and rate 2, clock 10.25 gives 1.0. A negative rate
        /// runs the time backwards.
        /// </summary>
        public double TimeAt(double clock) => AnchorTime + ((clock - AnchorClock) * Rate);

        public void Start(int state, double clock, double time, float rate)
        {
            State = state;
            AnchorClock = clock;
            AnchorTime = time;
            Rate = rate;
            EventTime = time;
            EventsFromStart = true;
            Entered = false;
            StartsAtFirstFrame = false;
        }

        public void Retime(double clock, float rate)
        {
            // The time has to be worked out first, while the old anchor and rate still stand;
            // changing them before would make the state jump.
            AnchorTime = TimeAt(clock);
            AnchorClock = clock;
            Rate = rate;
        }

        /// <summary>
        /// Event progress and the entered flag come along, so a target state that becomes current
        /// is not entered again and doesn't repeat its events.
        /// </summary>
        public void CopyFrom(Playback other)
        {
            State = other.State;
            AnchorClock = other.AnchorClock;
            AnchorTime = other.AnchorTime;
            Rate = other.Rate;
            EventTime = other.EventTime;
            EventsFromStart = other.EventsFromStart;
            Entered = other.Entered;
            StartsAtFirstFrame = other.StartsAtFirstFrame;
        }
    }

    private sealed class LayerRun
    {
        public readonly Playback Current = new();
        public readonly Playback Next = new();
        public bool InTransition;
        public double TransitionStart;
        public double TransitionDuration;
    }

    /// <summary>Binds and starts the default states the first time something needs the machine.</summary>
    private bool EnsureInitialized()
    {
        if (initialized) return true;
        if (stateMachine == null) return false;
        // Set before the work below, so a call that comes back here meanwhile doesn't start a
        // second initialisation. Without a state machine it stays false and a later call tries
        // again.
        initialized = true;
        var m = stateMachine;
        parameters = new float[m.Parameters.Count];
        layers = new LayerRun[m.Layers.Count];
        behaviours = new StateBehaviour[m.Layers.Count][][];
        for (var li = 0; li < m.Layers.Count; li++)
        {
            layers[li] = new LayerRun();
            var states = m.Layers[li].States;
            behaviours[li] = new StateBehaviour[states.Count][];
            for (var si = 0; si < states.Count; si++)
            {
                var recipes = states[si].Behaviours;
                var made = new StateBehaviour[recipes.Count];
                for (var b = 0; b < recipes.Count; b++) made[b] = recipes[b].Create();
                behaviours[li][si] = made;
            }
        }
        Bind();
        ResetState();
        return true;
    }

    private void ResetState()
    {
        var m = stateMachine!;
        // Parameters go first, because RateOf below may read one as a speed factor.
        for (var i = 0; i < parameters.Length; i++) parameters[i] = m.Parameters[i].DefaultValue;
        var now = Now();
        lastClock = now;
        for (var li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            var layer = m.Layers[li];
            l.InTransition = false;
            l.Next.State = -1;
            l.Current.Start(layer.DefaultState, now, 0, RateOf(layer.States[layer.DefaultState]));
            // Has to follow Start, which clears the flag.
            l.Current.StartsAtFirstFrame = true;
        }
    }

    /// <summary>
    /// Animator speed, state speed and the optional parameter multiplied: 2 × 0.5 × 3 gives 3, and
    /// any zero holds the state still.
    /// </summary>
    private float RateOf(AnimationState s)
    {
        var r = speed * s.Speed;
        if (s.SpeedParameter >= 0) r *= parameters[s.SpeedParameter];
        return r;
    }

    /// <summary>One frame: rates, transitions, the pose, clip events, behaviour updates.</summary>
    internal void AdvanceFrame(double now)
    {
        if (!EnsureInitialized()) return;
        for (var li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.Current.StartsAtFirstFrame)
            {
                // The first pose shown is the state's first: time counts from this frame, not from the enabling.
                l.Current.StartsAtFirstFrame = false;
                l.Current.AnchorClock = now;
                lastClock = now;
            }
            // A speed changed since the last frame takes effect from the last frame on: time stays continuous.
            Retime(li, l.Current, lastClock);
            if (l.InTransition) Retime(li, l.Next, lastClock);
            if (!l.Current.Entered) Enter(li, l.Current, now);
            StepTransitions(li, now);
        }
        // Runs after all layers have stepped, so the pose belongs to the states reached this
        // frame, and before events and behaviours, which therefore find the objects already posed.
        Evaluate(now);
        for (var li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            FireEvents(li, l.Current, now);
            if (l.InTransition) FireEvents(li, l.Next, now);
            UpdateBehaviours(li, l.Current, now);
            if (l.InTransition) UpdateBehaviours(li, l.Next, now);
        }
        lastClock = now;
    }

    private void Retime(int li, Playback p, double clock)
    {
        if (p.State < 0) return;
        var rate = RateOf(stateMachine!.Layers[li].States[p.State]);
        // The later of the two readings is used because a playback may have been anchored after
        // the last frame; re-anchoring before its start would shift its time.
        if (rate != p.Rate) p.Retime(Math.Max(clock, p.AnchorClock), rate);
    }

    private void StepTransitions(int li, double now)
    {
        var l = layers[li];
        var layer = stateMachine!.Layers[li];
        // Moves to the moment of each step, so a chain stays exact: if a fade ends at 10.04 in a
        // frame from 10.0 to 10.1, the next transition is sought from 10.04.
        var cursor = lastClock;
        for (var step = 0; step < MaxStepsPerFrame; step++)
        {
            if (l.InTransition)
            {
                var end = l.TransitionStart + l.TransitionDuration;
                // While a cross-fade is under way no other transition is looked for in this layer.
                if (end > now) return;
                FinishTransition(li, end);
                cursor = end;
                continue;
            }
            var from = Math.Max(cursor, l.Current.AnchorClock);
            if (!FindTransition(li, layer, from, now, out var transition, out var at)) return;
            var target = layer.States[transition.To];
            var source = layer.States[l.Current.State];
            // Without a fixed duration, 0.25 of a two-second source state is half a second.
            var duration = transition.FixedDuration ? transition.Duration : transition.Duration * source.Length;
            // Reset before the next step, or the same trigger could fire another transition within
            // this frame.
            ConsumeTriggers(transition);
            BeginTransition(li, transition.To, at, duration, transition.Offset * target.Length);
            cursor = at;
        }
    }

    /// <summary>The first transition that may fire between two clock readings, and when it fires.</summary>
    private bool FindTransition(int li, AnimationLayer layer, double from, double now, out AnimationTransition transition, out double at)
    {
        // Any-state transitions come before the state's own, and within a list the first that
        // fires wins, even if a later one would fire at an earlier moment.
        var cur = layers[li].Current;
        var any = layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == cur.State && !t.CanTransitionToSelf) continue;
            if (Fires(t, layer.States[cur.State], cur, from, now, out at))
            {
                transition = t;
                return true;
            }
        }
        var own = layer.States[cur.State].Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Fires(own[i], layer.States[cur.State], cur, from, now, out at))
            {
                transition = own[i];
                return true;
            }
        }
        // Placeholder values; callers may use the two results just when true is returned.
        transition = null!;
        at = 0;
        return false;
    }

    private bool Fires(AnimationTransition t, AnimationState state, Playback p, double from, double now, out double at)
    {
        // Without an exit time the transition fires at the frame's own clock reading, since
        // parameters are judged by their present values.
        at = now;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (!conditions[i].Holds(parameters[conditions[i].Parameter])) return false;
        if (t.ExitTime is not { } exit) return true;
        // Time that stands still or runs backwards does not reach an exit point, and the division
        // below needs a rate above zero.
        if (p.Rate <= 0) return false;
        var len = state.Length;
        var n0 = p.TimeAt(from) / len;
        var n1 = p.TimeAt(now) / len;
        double crossing;
        if (exit >= 1f)
        {
            // From 1 upwards the exit is a single threshold on the total time. A state already
            // past it fires at the start of the span, as soon as the conditions hold.
            if (n1 < exit) return false;
            crossing = Math.Max(n0, exit);
        }
        else
        {
            // Below 1 the exit point comes round on every pass: the first k + exit in the frame's span
            // (its start included only when the state began right there).
            var k = Math.Max(0, Math.Ceiling(n0 - exit));
            // With exit 0.25 and a span from 1.95 to 2.3, k is 2 and the crossing 2.25, so it
            // fires. If the span starts exactly at 2.25 in a state that began earlier, the
            // crossing moves on to 3.25.
            crossing = k + exit;
            if (crossing <= n0 && from > p.AnchorClock) crossing += 1;
            if (crossing > n1) return false;
        }
        // TimeAt solved for the clock: anchored at 10 with time 0, rate 2 and length 1, a crossing
        // of 0.25 lies at 10.125. Clamping keeps rounding from leaving the span.
        at = Math.Clamp(p.AnchorClock + (((crossing * len) - p.AnchorTime) / p.Rate), from, now);
        return true;
    }

    /// <summary>
    /// Clears the triggers named by the fired transition's conditions; other triggers stay set, and
    /// other parameter types keep their values.
    /// </summary>
    private void ConsumeTriggers(AnimationTransition t)
    {
        var ps = stateMachine!.Parameters;
        for (var i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            if (ps[c.Parameter].Type == AnimationParameterType.Trigger) parameters[c.Parameter] = 0f;
        }
    }

    private void BeginTransition(int li, int state, double at, double duration, double startTime)
    {
        var l = layers[li];
        var s = stateMachine!.Layers[li].States[state];
        // Gives the source state its enter call before the target's, and so before its own exit,
        // if no frame has entered it yet.
        if (!l.Current.Entered) Enter(li, l.Current, at);
        l.Next.Start(state, at, startTime, RateOf(s));
        Enter(li, l.Next, at);
        l.InTransition = true;
        l.TransitionStart = at;
        l.TransitionDuration = Math.Max(0, duration);
        // A zero-length fade ends at once, so the target is already the current state on return.
        if (duration <= 0) FinishTransition(li, at);
    }

    private void FinishTransition(int li, double at)
    {
        var l = layers[li];
        // The source's remaining events up to this moment and its exit call must come before the
        // copy, which overwrites its playback.
        FireEvents(li, l.Current, at);
        Exit(li, l.Current, at);
        l.Current.CopyFrom(l.Next);
        l.Next.State = -1;
        l.InTransition = false;
    }

    /// <summary>
    /// Drops the target state and leaves the source playing on as the current one.
    /// </summary>
    private void CancelTransition(int li)
    {
        var l = layers[li];
        if (l.Next.Entered) Exit(li, l.Next, Now());
        l.Next.State = -1;
        l.InTransition = false;
    }

    private void ExitAll()
    {
        if (!initialized) return;
        var now = Now();
        for (var li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            // The target exits before the source. Exit clears the entered flag, so a second call
            // makes no repeated exit calls.
            if (l.InTransition && l.Next.Entered) Exit(li, l.Next, now);
            if (l.Current.Entered) Exit(li, l.Current, now);
            l.InTransition = false;
        }
    }

    private AnimationStateInfo Info(int li, Playback p, double clock) =>
        p.State < 0 ? default : new AnimationStateInfo(stateMachine!.Layers[li].States[p.State], p.TimeAt(clock), p.Rate);

    private void Enter(int li, Playback p, double clock)
    {
        p.Entered = true;
        var bs = behaviours[li][p.State];
        for (var i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateEnter(this, Info(li, p, clock), li); }
            catch (Exception e) { Log.Exception(e, $"{bs[i].GetType().Name}.OnStateEnter on {Name}"); }
        }
    }

    private void Exit(int li, Playback p, double clock)
    {
        if (p.State < 0 || !p.Entered) return;
        // Cleared before the behaviours run, so an exit requested from inside one of them doesn't
        // come round again.
        p.Entered = false;
        var bs = behaviours[li][p.State];
        for (var i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateExit(this, Info(li, p, clock), li); }
            catch (Exception e) { Log.Exception(e, $"{bs[i].GetType().Name}.OnStateExit on {Name}"); }
        }
    }

    private void UpdateBehaviours(int li, Playback p, double clock)
    {
        if (p.State < 0) return;
        var bs = behaviours[li][p.State];
        for (var i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateUpdate(this, Info(li, p, clock), li); }
            catch (Exception e) { Log.Exception(e, $"{bs[i].GetType().Name}.OnStateUpdate on {Name}"); }
        }
    }

    /// <summary>
    /// Reaches the behaviours of all states, playing or not. Before initialisation the array is
    /// empty and nothing is called.
    /// </summary>
    private void ForEachBehaviour(Action<StateBehaviour, Animator> call)
    {
        for (var li = 0; li < behaviours.Length; li++)
            for (var si = 0; si < behaviours[li].Length; si++)
                foreach (var b in behaviours[li][si])
                {
                    try { call(b, this); }
                    catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on {Name}"); }
                }
    }

    /// <summary>Calls the events a playback's time passed since it was last looked at (each pass of a loop).</summary>
    private void FireEvents(int li, Playback p, double clock)
    {
        if (p.State < 0) return;
        var state = stateMachine!.Layers[li].States[p.State];
        var t = p.TimeAt(clock);
        var from = p.EventTime;
        var inclusive = p.EventsFromStart;
        // Progress is stored before any event is called, so a receiver that leads back here
        // doesn't fire the same events again. It doesn't move back when time runs backwards.
        p.EventTime = Math.Max(from, t);
        p.EventsFromStart = false;
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || t < from || (t == from && !inclusive)) return;
        var ci = ClipIndex(clip);
        if (ci < 0) return;
        var len = (double)clip.Length;
        var events = clip.Events;
        if (!state.Loop || len <= 0)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var et = events[i].Time;
                // The span excludes its start and includes its end, so an event on a frame
                // boundary fires in one frame, not two. Just after a start the beginning counts
                // too, which lets an event at time 0 fire.
                if ((et > from || (inclusive && et >= from)) && et <= t) Fire(ci, i);
            }
            return;
        }
        // Passes touched by the span: with length 2 and time going from 1.5 to 2.5 they are 0 and
        // 1, so an event at 0.25 fires once, at 2.25.
        var k0 = Math.Floor(from / len);
        var k1 = Math.Floor(t / len);
        // A very long frame of a short loop fires each event a few times, not thousands.
        if (k1 - k0 > 4) k0 = k1 - 4;
        for (var k = k0; k <= k1; k++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var et = (k * len) + events[i].Time;
                if ((et > from || (inclusive && et >= from)) && et <= t) Fire(ci, i);
            }
        }
    }
}
