using System.Numerics;

namespace CardSight.Engine;

/// <summary>One UI graphic under a screen point; lists of them run from the topmost down.</summary>
public readonly record struct RaycastResult(SceneObject SceneObject, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int Depth)
{
    public bool IsValid => SceneObject != null;

    public int SortingOrder => Canvas?.SortingOrder ?? 0;
}
