using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A strip behind a moving object: a point is laid whenever the object has moved
/// <see cref="MinVertexDistance"/> from the last one, and each point fades out after
/// <see cref="Time"/> seconds. Index 0 is the oldest point; the newest follows the object.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, double Born)> points = [];

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 5f;

    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>While false, no new points are laid; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => points.Count;

    public Vector3 GetPosition(int index) => points[index].Position;

    /// <summary>0 for a point just laid, 1 for one about to vanish.</summary>
    public float AgeFraction(int index) =>
        Time <= 0 ? 1f : Math.Clamp((float)((Engine.Time.TimeAsDouble - points[index].Born) / Time), 0f, 1f);

    public void Clear() => points.Clear();

    protected override void OnEnable()
    {
        base.OnEnable();
        points.Clear();
    }

    protected override void LateUpdate()
    {
        var now = Engine.Time.TimeAsDouble;
        var dropped = 0;
        while (dropped < points.Count && now - points[dropped].Born > Time) dropped++;
        if (dropped > 0) points.RemoveRange(0, dropped);
        if (!Emitting) return;
        var p = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, p) >= MinVertexDistance) points.Add((p, now));
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            foreach (var (p, _) in points) b = b.Encapsulate(p);
            return b;
        }
    }
}
