/*
 * Awake finds or adds the line and puts it in local space, so the ring follows its object; Update
 * rebuilds it each frame, so a changed radius, width or material shows without a restart.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>A ring in its local horizontal plane, drawn by its line: 361 points, one a degree, the last closing it.</summary>
public sealed class DrawCircle : Behaviour
{
    public const int Points = 361;

    public float CircleRadius = 1f;
    public float CircleWidth = 0.1f;
    public Material? LineMaterial;
    private readonly Vector3[] points = new Vector3[Points];
    private LineRenderer? line;

    protected override void Awake()
    {
        line = GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
    }

    protected override void Update()
    {
        if (line == null) return;
        for (var i = 0; i < Points; i++)
        {
            var a = i * MathUtil.Deg2Rad;
            // Angle 0 lies on +Z and 90 on +X: with radius 2, i = 90 gives about (2, 0, 0).
            points[i] = new Vector3(CircleRadius * MathF.Sin(a), 0f, CircleRadius * MathF.Cos(a));
        }
        line.SetPositions(points);
        line.StartWidth = CircleWidth;
        line.EndWidth = CircleWidth;
        if (LineMaterial != null) line.SharedMaterial = LineMaterial;
    }
}
