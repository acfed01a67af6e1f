namespace CardSight.Engine;

/// <summary>
/// Runs a state machine on the object it sits on and the objects below it: parameters, playing
/// states, cross-fades, clip events and state behaviours. Advanced by the host once a frame with
/// the tweens; state times come from the host's clock (scaled, or unscaled when set) against the
/// moment each state began, never from summed deltas.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimationStateMachine? stateMachine;
    private float[] parameters = [];
    private HashSet<string>? reported;
    private float speed = 1f;
    private bool needsReset;

    /// <summary>The machine to run (template data, shared); setting it starts over from its default states.</summary>
    public AnimationStateMachine? StateMachine
    {
        get => stateMachine;
        set
        {
            if (ReferenceEquals(stateMachine, value)) return;
            ExitAll();
            stateMachine = value;
            initialized = false;
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Runs on unscaled time: neither slowed nor stopped by the time scale.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Without it (the default), an animator enabled again starts over from its default states and parameter values.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount => stateMachine?.Layers.Count ?? 0;

    public bool HasParameter(string name) => stateMachine != null && stateMachine.ParameterIndex(name) >= 0;

    public void SetTrigger(string name) => Set(name, 1f);

    public void ResetTrigger(string name) => Set(name, 0f);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name) >= 0.5f;

    public void SetFloat(string name, float value) => Set(name, value);

    public float GetFloat(string name) => Get(name);

    public void SetInteger(string name, int value) => Set(name, value);

    public int GetInteger(string name) => (int)MathF.Round(Get(name));

    private void Set(string name, float value)
    {
        var i = Parameter(name);
        if (i >= 0) parameters[i] = value;
    }

    private float Get(string name)
    {
        var i = Parameter(name);
        return i >= 0 ? parameters[i] : 0f;
    }

    private int Parameter(string name)
    {
        if (!EnsureInitialized()) return -1;
        var i = stateMachine!.ParameterIndex(name);
        if (i < 0) Report($"Animator {Name}: no parameter \"{name}\" in state machine \"{stateMachine.Name}\"");
        return i;
    }

    /// <summary>Logs a problem once per animator, so a per-frame caller does not flood the log.</summary>
    private void Report(string message)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(message)) Log.Warning(message);
    }

    /// <summary>
    /// Switches a layer to a state at once, without a cross-fade. Layer −1 is the first layer that
    /// has the state. Normalised time −∞ starts it from the beginning, or lets it go on if it is
    /// already playing; any other value (0 included) starts it there.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var li, out var si)) return;
        var l = layers[li];
        var now = Now();
        if (l.InTransition) CancelTransition(li);
        if (l.Current.State == si && float.IsNegativeInfinity(normalizedTime)) return;
        if (l.Current.Entered) Exit(li, l.Current, now);
        var state = stateMachine!.Layers[li].States[si];
        var start = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
        l.Current.Start(si, now, start * state.Length, RateOf(state));
    }

    /// <summary>Cross-fades a layer into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, out var li, out var si)) return;
        var l = layers[li];
        var now = Now();
        if (l.InTransition) FinishTransition(li, now);
        var state = stateMachine!.Layers[li].States[si];
        BeginTransition(li, si, now, seconds, normalizedTime * state.Length);
    }

    private bool FindState(string stateName, int layer, out int li, out int si)
    {
        li = si = -1;
        ArgumentNullException.ThrowIfNull(stateName);
        if (!EnsureInitialized()) return false;
        var ls = stateMachine!.Layers;
        if (layer >= ls.Count)
        {
            Report($"Animator {Name}: no layer {layer} (the state machine \"{stateMachine.Name}\" has {ls.Count})");
            return false;
        }
        for (var i = layer < 0 ? 0 : layer; i < (layer < 0 ? ls.Count : layer + 1); i++)
        {
            var s = ls[i].IndexOf(stateName);
            if (s < 0) continue;
            li = i;
            si = s;
            return true;
        }
        Report($"Animator {Name}: no state \"{stateName}\" in state machine \"{stateMachine.Name}\"");
        return false;
    }

    public AnimationStateInfo GetCurrentStateInfo(int layer)
    {
        if (!EnsureInitialized() || layer < 0 || layer >= layers.Length) return default;
        return Info(layer, layers[layer].Current, Now());
    }

    /// <summary>The state being faded into, or an empty info when the layer is not cross-fading.</summary>
    public AnimationStateInfo GetNextStateInfo(int layer)
    {
        if (!EnsureInitialized() || layer < 0 || layer >= layers.Length || !layers[layer].InTransition) return default;
        return Info(layer, layers[layer].Next, Now());
    }

    public bool IsInTransition(int layer) => EnsureInitialized() && layer >= 0 && layer < layers.Length && layers[layer].InTransition;

    /// <summary>The clip of the state a layer is playing (null for a state without one).</summary>
    public AnimationClip? GetCurrentClip(int layer)
    {
        if (!EnsureInitialized() || layer < 0 || layer >= layers.Length || layers[layer].Current.State < 0) return null;
        return stateMachine!.Layers[layer].States[layers[layer].Current.State].Clip;
    }

    /// <summary>Finds the animated objects again (after the hierarchy below changed) and starts over.</summary>
    public void Rebind()
    {
        ExitAll();
        initialized = false;
        EnsureInitialized();
    }

    protected override void OnEnable()
    {
        EngineHost.Current?.Animators.Add(this);
        if (needsReset && initialized) ResetState();
        needsReset = false;
    }

    protected override void OnDisable()
    {
        EngineHost.Current?.Animators.Remove(this);
        ForEachBehaviour(static (b, a) => b.OnAnimatorDisable(a));
        if (!KeepStateOnDisable) needsReset = true;
    }

    protected override void OnDestroy() => ForEachBehaviour(static (b, a) => b.OnAnimatorDestroy(a));

    private double Now()
    {
        var t = EngineHost.Current?.Time;
        if (t == null) return 0;
        return UnscaledTime ? t.UnscaledTimeAsDouble : t.TimeAsDouble;
    }
}
