using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>Base of every command: the context's services, the triggering event, and camera lookup.</summary>
public abstract class BaseCommand : Command
{
    [Inject]
    public IMediationBinder mediationBinder { get; set; } = null!;

    [Inject]
    public IEventTracking eventTracking { get; set; } = null!;

    [Inject]
    public ILocalization texts { get; set; } = null!;

    [Inject]
    public IEventDispatcher dispatcher { get; set; } = null!;

    /// <summary>The event being handled; its data is the payload.</summary>
    [Inject]
    public IEvent eventData { get; set; } = null!;

    [Inject]
    public IExecutor Executer { get; set; } = null!;

    public override void Execute()
    {
    }

    public override void Retain() => base.Retain();

    public override void Release() => base.Release();

    /// <summary>The main camera's object, else the first camera object in the scene (active or not).</summary>
    public SceneObject? getCamera()
    {
        var main = Camera.Main;
        if (main != null) return main.SceneObject;
        foreach (var c in EngineObject.FindObjectsOfType<Camera>(includeInactive: true))
            if (EngineObject.IsAlive(c.SceneObject)) return c.SceneObject;
        Log.Error("CameraObject = null");
        return null;
    }
}
