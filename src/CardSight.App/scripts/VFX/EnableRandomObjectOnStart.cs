/*
 * Hides the live listed objects at start, then shows one drawn at random; an empty list ends after
 * the hiding.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Shows one of several variants, each equally likely.</summary>
public sealed class EnableRandomObjectOnStart : Behaviour
{
    public List<SceneObject> Objects = [];

    protected override void Start()
    {
        foreach (var o in Objects)
            if (EngineObject.IsAlive(o)) o.SetActive(false);
        if (Objects.Count == 0) return;
        var chosen = Objects[Random.Shared.Next(Objects.Count)];
        // A dead pick is not drawn again, so nothing shows then.
        if (EngineObject.IsAlive(chosen)) chosen.SetActive(true);
    }
}
