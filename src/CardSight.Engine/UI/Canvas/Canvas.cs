using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// The root of a UI tree. A root canvas in a screen-space mode is sized to the screen divided by its
/// scale factor (see <see cref="CanvasScaler"/>) and drawn in <see cref="SortingOrder"/> order, higher
/// on top; canvases of equal order draw in the order they were enabled. A canvas below another one
/// is part of that one's tree.
/// </summary>
public class Canvas : Behaviour
{
    private HostState? enabledIn;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>The camera of a camera-space canvas (its picture gets the canvas) or of a world-space one (for hit tests); the main camera when null.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera of a camera-space canvas, for backends that place it in 3D.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit, as last computed (1 for world-space canvases).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal long EnableOrder { get; private set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllEnabled => HostState.Now.Canvases;

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }

    protected override void OnEnable()
    {
        var state = enabledIn = HostState.Now;
        EnableOrder = ++state.CanvasEnableCounter;
        state.Canvases.Add(this);
        EventSystem.EnsureExists();
        UpdateRect();
    }

    protected override void OnDisable() => (enabledIn ?? HostState.Now).Canvases.Remove(this);

    /// <summary>
    /// Sizes a screen-space root canvas to the screen: its world space becomes screen pixels with Y
    /// up (origin bottom-left), its local space canvas units.
    /// </summary>
    public void UpdateRect()
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas || IsDestroyed)
        {
            ScaleFactor = 1f;
            return;
        }
        var host = EngineHost.Current;
        float w = host?.Screen.Width ?? 1, h = host?.Screen.Height ?? 1;
        var scaler = GetComponent<CanvasScaler>();
        var s = scaler != null && scaler.Enabled ? scaler.ComputeScale(w, h) : 1f;
        if (!(s > 0) || float.IsInfinity(s)) s = 1f;
        ScaleFactor = s;
        var rt = RectTransform;
        var size = new Vector2(w / s, h / s);
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var pos = new Vector3(w / 2, h / 2, 0);
        if (rt.Parent == null)
        {
            if (rt.LocalPosition != pos) rt.LocalPosition = pos;
            if (rt.LocalScale != new Vector3(s, s, 1)) rt.LocalScale = new Vector3(s, s, 1);
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        }
        else
        {
            // A screen canvas below a plain transform still covers the screen, whatever that transform does.
            var ps = rt.Parent.LossyScale;
            var scale = new Vector3(Div(s, ps.X), Div(s, ps.Y), Div(1, ps.Z));
            if (Vector3.DistanceSquared(rt.Position, pos) > 1e-6f) rt.Position = pos;
            if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
            if (Vector3.DistanceSquared(rt.LocalScale, scale) > 1e-10f) rt.LocalScale = scale;
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Sizes every root canvas to the screen and runs their layout (what a frame does before events and drawing).</summary>
    public static void ForceUpdateCanvases()
    {
        var scene = EngineHost.Current?.Scene;
        var canvases = HostState.Now.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRootCanvas || c.SceneObject.Scene != scene) continue;
            c.UpdateRect();
            LayoutRebuilder.RebuildTree(c.RectTransform);
        }
    }

    /// <summary>Root canvases in drawing order (world space, camera space, then overlays by sorting order), bottom first.</summary>
    internal static void RootsInDrawingOrder(List<Canvas> result)
    {
        result.Clear();
        var scene = EngineHost.Current?.Scene;
        var canvases = HostState.Now.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Only the running host's canvases: a host that was never disposed keeps its own.
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.IsRootCanvas && c.SceneObject.Scene == scene) result.Add(c);
        }
        result.Sort(CompareDrawing);
    }

    private static int CompareDrawing(Canvas a, Canvas b)
    {
        var ma = ModeRank(a.RenderMode);
        var mb = ModeRank(b.RenderMode);
        if (ma != mb) return ma.CompareTo(mb);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return a.EnableOrder.CompareTo(b.EnableOrder);
    }

    private static int ModeRank(RenderMode m) => m switch
    {
        RenderMode.WorldSpace => 0,
        RenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };
}
