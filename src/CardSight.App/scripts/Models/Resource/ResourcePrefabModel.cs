using CardSight.Engine;

namespace CardSight.App;

/// <summary>Payload of the open and close template events: the resource path, what to hand the screen, and a callback.</summary>
public sealed class ResourcePrefabModel
{
    public ResourcePrefabModel()
    {
        PrefabName = string.Empty;
    }

    public ResourcePrefabModel(string path, object? eventData = null, Action<SceneObject>? action = null)
    {
        PrefabName = path;
        EventData = eventData;
        Action = action;
    }

    public Action<SceneObject>? Action { get; set; }

    public string PrefabName { get; set; }

    public object? EventData { get; set; }
}
