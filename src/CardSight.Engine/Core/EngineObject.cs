namespace CardSight.Engine;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components. A destroyed object
/// stays a valid reference (C# has no way to null it out), so callers test <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    public abstract string Name { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a reference that is neither null nor destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is { IsDestroyed: false };

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        var host = EngineHost.Current;
        if (host == null)
        {
            DestroyImmediate(obj);
            return;
        }
        host.ScheduleDestroy(obj!, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case SceneObject so:
                so.DestroyNow();
                break;
            case Component c:
                c.SceneObject.RemoveComponentNow(c);
                break;
        }
    }

    /// <summary>Keeps the root of this object's tree alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so == null || so.IsDestroyed) return;
        var root = so.Transform.Root.SceneObject;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>A copy of a live object tree, placed under <paramref name="parent"/> (local placement kept).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => SceneObjectCloner.Clone(original, parent);

    /// <summary>A copy of a live object tree at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = SceneObjectCloner.Clone(original, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>A copy of the tree of a component's object; answers the copy's component of the same place.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var so = original.SceneObject;
        var copy = SceneObjectCloner.Clone(so, parent);
        var index = so.GetComponents<T>().IndexOf(original);
        return copy.GetComponents<T>()[index];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        var scene = EngineHost.Current?.Scene;
        return scene?.FindObjectOfType<T>(includeInactive);
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        EngineHost.Current?.Scene.FindObjectsOfType(list, includeInactive);
        return list;
    }

    public override string ToString() => Name;
}
