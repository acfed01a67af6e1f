/*
 * Holds an object's components and drives their lifecycle: waking, enabling, disabling and
 * destroying behaviours as the object changes. Two flags carry the state: activeSelf is the
 * object's own switch, activeInHierarchy the result once its ancestors are counted. SetActive,
 * re-parenting and destruction go through ApplyActiveInHierarchy, which brings the second flag in
 * line and passes it down the tree. The tree itself lives in Transform, so walks over children go
 * through it. AddComponent wakes a behaviour at once on an active object and otherwise leaves that
 * to activation.
 */
namespace CardSight.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, a transform and a list of components. A new object
/// is a root of the current scene and active; its behaviours wake when it is first active in the
/// hierarchy.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The transform sits at index 0, because AttachTransform inserts it there while other
    /// components are appended.
    /// </summary>
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private string name;

    public SceneObject(string name = "SceneObject")
        : this(name, true)
    {
    }

    /// <summary>
    /// The object is already active here, so a behaviour wakes as it is added, before the later
    /// types in the array exist on the object.
    /// </summary>
    public SceneObject(string name, params Type[] componentTypes)
        : this(name, true)
    {
        ArgumentNullException.ThrowIfNull(componentTypes);
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>Creates an object that starts inactive, so that it can be filled before anything wakes.</summary>
    public static SceneObject CreateInactive(string name) => new(name, false);

    /// <summary>
    /// A new object has no parent, so activeInHierarchy starts equal to activeSelf. Without a
    /// current host it belongs to no scene.
    /// </summary>
    private SceneObject(string name, bool active)
    {
        this.name = name ?? "SceneObject";
        activeSelf = active;
        Transform = new Transform();
        AttachTransform(Transform);
        Scene = EngineHost.Current?.Scene;
        Scene?.AddRoot(this);
        activeInHierarchy = active;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; private set; }

    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    internal bool SurvivesSceneLoad { get; set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Under an inactive parent this only flips activeSelf: SetActive(true) computes true
    /// &amp;&amp; false, finds activeInHierarchy already false and stops. The behaviours then wake
    /// when the parent is switched on.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        var parent = Transform.Parent;
        ApplyActiveInHierarchy(parent == null || parent.SceneObject.ActiveInHierarchy);
    }

    internal void ApplyActiveInHierarchy(bool parentActive)
    {
        var now = activeSelf && parentActive;
        // An unchanged result ends the walk, since the children depend on this object only through
        // this flag. A child switched off itself therefore stays off, with its subtree, when its
        // parent comes on.
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // A hook may add or remove components: walk a copy, from a pool, since clips switch objects on and off every few frames.
        var n = components.Count;
        // The rented array may be longer than n, so the loops stop at n and not at its length.
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        components.CopyTo(snapshot);
        try
        {
            if (now)
            {
                for (var i = 0; i < n; i++)
                {
                    if (snapshot[i] is not Behaviour b || b.IsDestroyed) continue;
                    if (!b.Awoken) b.InvokeAwake();
                    // Awake may have switched this object off again. The nested call has then
                    // already disabled the components and walked the children, so going on would
                    // enable behaviours on an inactive object.
                    if (!activeInHierarchy) return;
                    if (b.Enabled && !b.EnabledState && !b.IsDestroyed) b.EnterEnabled();
                }
            }
            else
            {
                for (var i = 0; i < n; i++)
                {
                    if (snapshot[i] is not Behaviour b) continue;
                    if (b.EnabledState) b.ExitEnabled();
                    EngineHost.Current?.Routines.StopAll(b);
                }
            }
        }
        finally
        {
            // Clearing the used slots keeps the shared pool from holding on to components.
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
        var t = Transform;
        // Passes the field and not the local result, so that a change made by a hook above is what
        // the children receive.
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.ApplyActiveInHierarchy(activeInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), () => new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent(type, () => (Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Type type, Func<Component> create)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object {Name}");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // A specialised transform (a UI rectangle) takes the place of the plain one, keeping the hierarchy.
            if (Transform.GetType() == type) return Transform;
            var replacement = (Transform)create();
            // CopyFrom reads the parent and children out of the old transform, so it runs before
            // that one is dropped from the list.
            replacement.CopyFrom(Transform);
            components.Remove(Transform);
            Transform = replacement;
            AttachTransform(replacement);
            return replacement;
        }
        var c = create();
        c.Attach(this);
        // The component is in the list before OnAttached and waking run, so those hooks can find
        // it through GetComponent.
        components.Add(c);
        c.OnAttached();
        if (c is Behaviour b && ActiveInHierarchy)
        {
            b.InvokeAwake();
            // Awake can disable or destroy the behaviour or switch the object off, so everything
            // is checked again before enabling.
            if (b.Enabled && ActiveInHierarchy && !b.IsDestroyed && !b.EnabledState) b.EnterEnabled();
        }
        return c;
    }

    private void AttachTransform(Transform t)
    {
        t.Attach(this);
        components.Insert(0, t);
        t.OnAttached();
    }

    /// <summary>
    /// Returns the first match in list order. T may be an interface. Destroyed components are
    /// skipped because DestroyTree marks them but leaves them in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>
    /// Appends to the list without clearing it; CollectInChildren relies on this to gather a whole
    /// tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object first, then its descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, since nothing below it can be active in the
        // hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its ancestors up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            // Skips only this level and keeps climbing: an inactive object can still have active
            // ancestors.
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            var found = so.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name in the current scene, or null.</summary>
    public static SceneObject? Find(string name) => EngineHost.Current?.Scene.FindActive(name);

    public static SceneObject? FindWithTag(string tag) => EngineHost.Current?.Scene.FindActiveWithTag(tag);

    /// <summary>
    /// Runs the shutdown in order: disable, stop routines, OnDestroy, detach, then mark and remove.
    /// OnDestroy is called only on a behaviour that has woken, and a second call does nothing.
    /// </summary>
    internal void RemoveComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("a scene object's transform cannot be removed; destroy the object instead");
        if (c is Behaviour b)
        {
            if (b.EnabledState) b.ExitEnabled();
            EngineHost.Current?.Routines.StopAll(b);
            if (b.Awoken) b.InvokeOnDestroy();
        }
        c.OnDetached();
        c.IsDestroyed = true;
        components.Remove(c);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Disable the whole tree first so that no OnDestroy sees a sibling still enabled.
        if (activeInHierarchy)
        {
            activeSelf = false;
            ApplyActiveInHierarchy(false);
        }
        DestroyTree();
        // For a child, SetParentRaw(null) lists the object as a scene root, so RemoveRoot has to
        // come after it. For a root it changes nothing and RemoveRoot does the work.
        Transform.SetParentRaw(null);
        Scene?.RemoveRoot(this);
        Scene = null;
    }

    /// <summary>
    /// Children go before their parent's own components, last child first. The components are
    /// walked as a copy because OnDestroy may change the list, and the object itself is marked
    /// destroyed only after its components have been told.
    /// </summary>
    private void DestroyTree()
    {
        var t = Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
            t.GetChild(i).SceneObject.DestroyTree();
        foreach (var c in components.ToArray())
        {
            if (c is Behaviour b)
            {
                EngineHost.Current?.Routines.StopAll(b);
                if (b.Awoken) b.InvokeOnDestroy();
            }
            c.OnDetached();
            c.IsDestroyed = true;
        }
        IsDestroyed = true;
    }
}
