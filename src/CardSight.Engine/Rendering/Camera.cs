using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A camera; the main camera is the first enabled one whose object is tagged "MainCamera". Screen
/// and viewport points are measured from the top-left corner of the camera's target (the screen,
/// or <see cref="TargetTexture"/>), y down; a point's z is its distance in front of the camera.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    public CameraClearMode ClearFlags { get; set; } = CameraClearMode.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the target this camera draws into, in 0..1 from the top-left.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>When set, the camera draws into this off-screen target instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>A picture drawn behind everything the camera sees (the live camera frame of an AR view).</summary>
    public Texture2D? BackgroundTexture { get; set; }

    public static Camera? Main
    {
        get
        {
            foreach (var c in HostState.Now.Cameras)
                if (c.IsActiveAndEnabled && !c.IsDestroyed && c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => HostState.Now.Cameras;

    /// <summary>Fills <paramref name="results"/> with the enabled cameras in drawing order (depth, then enabling order).</summary>
    public static void GetCamerasInDrawOrder(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in HostState.Now.Cameras)
            if (c.IsActiveAndEnabled && !c.IsDestroyed) results.Add(c);
        // Insertion sort keeps equal depths in enabling order and allocates nothing.
        for (var i = 1; i < results.Count; i++)
        {
            var c = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Depth > c.Depth)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
    }

    /// <summary>Size in pixels of what the camera draws into (target or screen), before <see cref="Rect"/>.</summary>
    public (int Width, int Height) TargetSize
    {
        get
        {
            if (TargetTexture is { } t) return (t.Width, t.Height);
            var s = EngineHost.Current?.Screen;
            return s == null ? (540, 960) : (s.Width, s.Height);
        }
    }

    /// <summary>The camera's viewport in target pixels, from the top-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = Rect;
            return new Rect(r.X * w, r.Y * h, MathF.Max(1, r.Width * w), MathF.Max(1, r.Height * h));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    /// <summary>World to view space (x right, y up, z forward), without the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>View space to clip space (OpenGL depth range, -1..1), for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = NearClipPlane;
            var f = MathF.Max(FarClipPlane, n + 1e-4f);
            var aspect = Aspect;
            var m = default(Matrix4x4);
            if (Orthographic)
            {
                var hh = OrthographicSize;
                m.M11 = 1f / (hh * aspect);
                m.M22 = 1f / hh;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
                return m;
            }
            var k = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            m.M11 = k / aspect;
            m.M22 = k;
            m.M33 = (f + n) / (f - n);
            m.M34 = 1f;
            m.M43 = -2f * f * n / (f - n);
            return m;
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Viewport point: x, y in 0..1 from the top-left of the camera's rect; z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f, (1f - ndcY) * 0.5f, view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = (viewport.X * 2f) - 1f;
        var ndcY = 1f - (viewport.Y * 2f);
        Vector3 view;
        if (Orthographic)
        {
            var hh = OrthographicSize;
            view = new Vector3(ndcX * hh * Aspect, ndcY * hh, viewport.Z);
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            view = new Vector3(ndcX * tan * Aspect * viewport.Z, ndcY * tan * viewport.Z, viewport.Z);
        }
        var t = Transform;
        return t.Position + Vector3.Transform(view, t.Rotation);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewport.X * r.Width), r.Y + (viewport.Y * r.Height), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    /// <summary>Screen point in target pixels from the top-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen point, into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        return new Ray(near, near - Transform.Position);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ScreenPointToRay(ToVector2(ViewportToScreenPoint(new Vector3(viewport, 0))));

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Draws this camera once into <see cref="TargetTexture"/> now. Without a GPU backend the target
    /// only takes the clear colour.
    /// </summary>
    public void Render()
    {
        var target = TargetTexture;
        if (target == null)
        {
            Log.Warning($"Camera {Name} has no target texture to render into");
            return;
        }
        if (EngineHost.Current?.Renderer is IOffscreenRenderer gpu) gpu.RenderCamera(this, target);
        else target.FillHeadless(this);
    }

    private HostState? enabledIn;

    protected override void OnEnable() => (enabledIn = HostState.Now).Cameras.Add(this);

    protected override void OnDisable() => (enabledIn ?? HostState.Now).Cameras.Remove(this);
}
