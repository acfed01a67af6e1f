using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Maps between UI world space and screen pixels (top-left origin, Y down). Screen-space canvases
/// have world space = screen pixels with Y up; world-space canvases go through a perspective camera
/// looking along its +Z with +Y up and +X to the right, the vertical field of view spanning the
/// screen height.
/// </summary>
internal static class UIProjection
{
    private static float ScreenWidth => EngineHost.Current?.Screen.Width ?? 1;

    private static float ScreenHeight => EngineHost.Current?.Screen.Height ?? 1;

    public static bool IsScreenSpace(Canvas? canvas) => canvas == null || canvas.RenderMode != RenderMode.WorldSpace;

    public static Camera? CameraOf(Canvas? canvas) => canvas?.WorldCamera ?? Camera.Main ?? (Camera.AllEnabled.Count > 0 ? Camera.AllEnabled[0] : null);

    public static Vector2 WorldToScreen(Canvas? canvas, Vector3 world)
    {
        if (IsScreenSpace(canvas)) return new Vector2(world.X, ScreenHeight - world.Y);
        var cam = CameraOf(canvas);
        if (cam == null) return new Vector2(world.X, ScreenHeight - world.Y);
        var view = Vector3.Transform(world - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        var z = MathF.Max(view.Z, 1e-6f);
        var f = ScreenHeight / 2 / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return new Vector2((ScreenWidth / 2) + (view.X / z * f), (ScreenHeight / 2) - (view.Y / z * f));
    }

    /// <summary>The world point under a screen point on the plane of a rectangle; false when the ray runs parallel to it or away.</summary>
    public static bool ScreenToWorldOnPlane(Canvas? canvas, Vector2 screen, Transform plane, out Vector3 world)
    {
        Vector3 origin, dir;
        if (IsScreenSpace(canvas) || CameraOf(canvas) == null)
        {
            origin = new Vector3(screen.X, ScreenHeight - screen.Y, -1e6f);
            dir = Vector3.UnitZ;
        }
        else
        {
            var cam = CameraOf(canvas)!;
            var f = ScreenHeight / 2 / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            var local = new Vector3((screen.X - (ScreenWidth / 2)) / f, ((ScreenHeight / 2) - screen.Y) / f, 1f);
            origin = cam.Transform.Position;
            dir = Vector3.Normalize(Vector3.Transform(local, cam.Transform.Rotation));
        }
        var n = plane.Forward;
        var denom = Vector3.Dot(dir, n);
        if (MathF.Abs(denom) < 1e-9f)
        {
            world = default;
            return false;
        }
        var t = Vector3.Dot(plane.Position - origin, n) / denom;
        if (t < 0)
        {
            world = default;
            return false;
        }
        world = origin + (dir * t);
        return true;
    }
}
