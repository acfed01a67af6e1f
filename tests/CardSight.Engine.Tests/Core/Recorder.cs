namespace CardSight.Engine.Tests.Core;

/// <summary>Writes every hook it receives into the running test's journal, so tests can assert the order.</summary>
public sealed class Recorder : Behaviour
{
    // One journal per test (tests of different classes run side by side).
    private static readonly AsyncLocal<List<string>?> FlowJournal = new();

    public static List<string> Journal => FlowJournal.Value ??= [];

    public string Label { get; set; } = "r";

    public Action? OnUpdate { get; set; }

    private void Note(string hook) => Journal.Add($"{Name}.{hook}@{Time.FrameCount}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke();
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
