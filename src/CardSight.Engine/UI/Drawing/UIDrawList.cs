using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Everything one root canvas draws in one frame, bottom first, in the pixels of a drawing surface
/// of <see cref="Width"/>×<see cref="Height"/> (top-left origin, Y down). Filled by
/// <see cref="UIRenderer.Build"/>; the backend only draws it.
/// <list type="bullet">
/// <item>Screen-space overlay: the surface is the window; draw after all cameras.</item>
/// <item>Screen-space camera: the surface is that camera's picture at window size; draw right after
/// <see cref="Camera"/> renders, scaled to its target when the target has another size.</item>
/// <item>World space: the surface is the canvas rectangle in canvas units; <see cref="SurfaceToWorld"/>
/// places surface point (x, y, 0) in the 3D scene; draw it with the cameras, depth-tested.</item>
/// </list>
/// Pop every clip a list pushes; a list starts and ends unclipped.
/// </summary>
public sealed class UIDrawList
{
    public Canvas? Canvas { get; internal set; }

    public RenderMode RenderMode { get; internal set; }

    public int SortingOrder { get; internal set; }

    /// <summary>For camera-space and world-space canvases, the camera they belong to (may be null: the main camera).</summary>
    public Camera? Camera { get; internal set; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public Matrix4x4 SurfaceToWorld { get; internal set; } = Matrix4x4.Identity;

    public List<UIDrawCommand> Commands { get; } = new(64);

    public List<UIVertex> Vertices { get; } = new(64);

    public void Clear()
    {
        Canvas = null;
        Camera = null;
        Commands.Clear();
        Vertices.Clear();
        SurfaceToWorld = Matrix4x4.Identity;
    }
}
