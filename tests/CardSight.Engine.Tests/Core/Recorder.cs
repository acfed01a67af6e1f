using CardSight.Engine;

namespace CardSight.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal, so tests can assert the order.</summary>
public sealed class Recorder : Behaviour
{
    public static List<string> Journal { get; } = [];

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
