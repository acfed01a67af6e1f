namespace CardSight.Engine;

/// <summary>
/// Controls a whole subtree: its alpha is multiplied into every graphic below, and it can make
/// the controls below non-interactable or let ray casts pass through them.
/// </summary>
public class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one have no effect on this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }

    /// <summary>The combined alpha, interactability and ray blocking of the groups above and on an object.</summary>
    internal static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(Transform t)
    {
        float a = 1f;
        bool interactable = true, blocks = true;
        for (var cur = t; cur != null; cur = cur.Parent)
        {
            var comps = cur.SceneObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                a *= g.alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return (a, interactable, blocks);
    }
}
