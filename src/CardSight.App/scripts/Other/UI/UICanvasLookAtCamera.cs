/*
 * Aims the canvas along the camera's viewing direction rather than at the camera's position, so it
 * stays parallel to the view. Update gets its camera from FindCamera, which keeps its answer in
 * _cam until that camera is destroyed or inactive.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Turns a world-space canvas to face the camera every frame, upright along its parent's up.</summary>
public sealed class UICanvasLookAtCamera : Behaviour
{
    private static readonly List<Camera> Found = new(4);

    public Camera? _cam;

    protected override void Update()
    {
        var cam = FindCamera();
        if (cam == null) return;
        // Two points on the view's central ray, at depths 20 and 10, differ only by direction, so
        // the camera's position cancels out.
        var d = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 20)) - cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10));
        var up = Transform.Parent?.Up ?? Vector3.Zero;
        up = up.Length() > 0.00001f ? Vector3.Normalize(up) : Vector3.Zero;
        Transform.LookAt(Transform.Position + d, up);
    }

    private Camera? FindCamera()
    {
        if (_cam is { IsDestroyed: false, IsActiveAndEnabled: true }) return _cam;
        var cam = Camera.Main;
        if (cam == null)
        {
            Found.Clear();
            EngineHost.Current?.Scene.FindObjectsOfType(Found, includeInactive: false);
            cam = Found.Count > 0 ? Found[0] : null;
            Found.Clear();
        }
        _cam = cam;
        return cam;
    }
}
