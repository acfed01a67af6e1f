using System.Numerics;

namespace CardSight.App;

/// <summary>True when a draggable object lies under a screen point (pixels, top-left origin, z 0).</summary>
public delegate bool CheckingRayIntoObject(Vector3 screenPoint);
