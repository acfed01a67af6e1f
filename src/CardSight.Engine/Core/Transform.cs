/*
 * Stores the local placement and derives the world placement from it on demand. Setters call
 * MarkDirty, which flags the cached world matrix here and below; LocalToWorldMatrix rebuilds it on
 * the next read, asking the parent first. SetParent is the full re-parenting path: it checks for
 * cycles, lets SetParentRaw move the object between the parent's child list and the scene's roots,
 * then marks the subtree, calls the hook and updates the active state. CopyFrom lets a specialised
 * transform slip into the place of another.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among its
/// siblings. World space is Y-up with +Z forward; rotations compose as parent * local.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers and layout use it to skip work.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalised so that rounding in repeated products, as from Rotate, does not build up into
        // a scale.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // The world point is taken through the parent's inverse matrix, because only local values
        // are stored.
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Multiplied up the chain on each read, not cached as the world matrix is, so a deep
        // hierarchy costs more.
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        // Solves world = parent * local for the local part.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
    /// rotation, then translation. With scale 2 and position (1,0,0), the point (1,0,0) becomes
    /// (3,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                world = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    /// <summary>
    /// A zero scale on any axis leaves no inverse. The identity is returned then, and
    /// InverseTransformPoint gives its input back unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// The new turn is multiplied on the right, so it is about the transform's own axes and not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.Euler(eulerDegrees);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var f = target - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left alone.
        if (f.LengthSquared() < 1e-12f) return;
        f = Vector3.Normalize(f);
        var r = Vector3.Cross(up, f);
        // With up parallel to the view, as when looking straight up, the cross product vanishes
        // and the X axis stands in for up.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the right, up and forward axes. Looking along +Z with up +Y gives r =
        // (1,0,0) and u = (0,1,0), which is the identity.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        Rotation = Quaternion.CreateFromRotationMatrix(m);
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is
    /// kept and the local values change; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself throws as
        // well.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {newParent!.Name}");
        if (worldPositionStays)
        {
            // The world values depend on the old parent, so they are read before the link changes.
            var pos = Position;
            var rot = Rotation;
            var scale = LossyScale;
            SetParentRaw(newParent);
            localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local scale 3.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        else
        {
            SetParentRaw(newParent);
        }
        // The fields above were written directly, so this one call covers them all.
        MarkDirty();
        OnParentChanged();
        var so = SceneObject;
        // The new parent may differ in active state from the old one, so behaviours in the subtree
        // may wake, enable or disable here.
        if (!so.IsDestroyed)
            so.ApplyActiveInHierarchy(newParent == null || newParent.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A parent scale of nearly zero cannot be divided out; the world value is kept so that no
    /// infinity gets into the local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Moves the object between a parent's child list and its scene's root list, and nothing more:
    /// local values, dirty flags, hooks and active state are left to the caller.
    /// </summary>
    internal void SetParentRaw(Transform? newParent)
    {
        if (parent == newParent) return;
        var so = SceneObject;
        if (parent != null) parent.children.Remove(this);
        else so.Scene?.RemoveRoot(so);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            so.Scene = parent.SceneObject.Scene;
        }
        else
        {
            // An object that had no scene joins the current host's when it becomes a root.
            so.Scene ??= EngineHost.Current?.Scene;
            so.Scene?.AddRoot(so);
        }
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        parent.children.Remove(this);
        // The index is clamped after the removal. With three children, int.MaxValue is clamped to
        // 2, the end of the two that remain.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        parent.OnChildrenOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// A transform counts as a child of itself here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names (inactive children included).</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        // Each step settles on the first live child with that name and does not try later ones. An
        // empty path returns this transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            for (var i = 0; i < t.children.Count; i++)
            {
                if (t.children[i].Name == part && !t.children[i].IsDestroyed)
                {
                    next = t.children[i];
                    break;
                }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The path from the root, e.g. "Canvas/Panel/Button", for messages.</summary>
    public string HierarchyPath => parent == null ? Name : parent.HierarchyPath + "/" + Name;

    protected void MarkDirty()
    {
        // If this matrix is already dirty, so are those below, because reading a child's matrix
        // reads its parent's first. Version 0 is excepted: a replacement starts dirty while the
        // children it adopted may hold clean matrices, so its first move must reach them.
        if (worldDirty && Version != 0) { Version++; return; }
        worldDirty = true;
        Version++;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    /// <summary>
    /// Recurses without the early exit above, so the whole subtree gets a new version and the
    /// OnParentMoved call.
    /// </summary>
    private void MarkDirtyFromParent()
    {
        worldDirty = true;
        Version++;
        OnParentMoved();
        for (var i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    /// <summary>Hook for specialised transforms whose geometry depends on the parent (UI rectangles).</summary>
    protected virtual void OnParentChanged()
    {
    }

    protected virtual void OnParentMoved()
    {
    }

    protected virtual void OnChildrenOrderChanged()
    {
    }

    /// <summary>Takes over the placement and the hierarchy of the transform it replaces.</summary>
    internal virtual void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        parent = other.parent;
        if (parent != null)
        {
            // The replaced transform is nearly always the newest child (a template builds child after
            // child), so the search from the end keeps a long list of siblings linear to build.
            var i = parent.children.LastIndexOf(other);
            // Written into the same slot, so the sibling order is kept. A root needs no such step,
            // as the scene lists scene objects and not transforms.
            parent.children[i] = this;
        }
        foreach (var c in other.children)
        {
            children.Add(c);
            c.parent = this;
        }
        // The old transform is emptied so that it no longer refers to a hierarchy it has left.
        other.children.Clear();
        other.parent = null;
        worldDirty = true;
    }
}
