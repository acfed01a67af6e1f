using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Maps between UI world space and screen pixels (top-left origin, Y down). Screen-space canvases
/// have world space = screen pixels with Y up; world-space canvases go through their camera's
/// projection, the same one the 3D scene and its ray casts use.
/// </summary>
internal static class UIProjection
{
    private static float ScreenHeight => EngineHost.Current?.Screen.Height ?? 1;

    public static bool IsScreenSpace(Canvas? canvas) => canvas == null || canvas.RenderMode != RenderMode.WorldSpace;

    public static Camera? CameraOf(Canvas? canvas) => canvas?.WorldCamera ?? Camera.Main ?? (Camera.AllEnabled.Count > 0 ? Camera.AllEnabled[0] : null);

    public static Vector2 WorldToScreen(Canvas? canvas, Vector3 world)
    {
        var cam = IsScreenSpace(canvas) ? null : CameraOf(canvas);
        if (cam == null) return new Vector2(world.X, ScreenHeight - world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The world point under a screen point on the plane of a rectangle; false when the ray runs parallel to it or away.</summary>
    public static bool ScreenToWorldOnPlane(Canvas? canvas, Vector2 screen, Transform plane, out Vector3 world)
    {
        Vector3 origin, dir;
        var cam = IsScreenSpace(canvas) ? null : CameraOf(canvas);
        if (cam == null)
        {
            origin = new Vector3(screen.X, ScreenHeight - screen.Y, -1e6f);
            dir = Vector3.UnitZ;
        }
        else
        {
            var ray = cam.ScreenPointToRay(screen);
            origin = ray.Origin;
            dir = ray.Direction;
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
