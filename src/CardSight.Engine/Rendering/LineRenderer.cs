using System.Numerics;

namespace CardSight.Engine;

/// <summary>A strip through a list of points, with a width and a colour that run from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];

    /// <summary>Points are world positions; otherwise they are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (positions.Length != points.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions, 0);
    }

    /// <summary>A point in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    /// <summary>The width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => MathUtil.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0) return new Bounds(Transform.Position, default);
            var b = new Bounds(GetWorldPosition(0), default);
            for (var i = 1; i < positions.Length; i++) b = b.Encapsulate(GetWorldPosition(i));
            return b;
        }
    }
}
