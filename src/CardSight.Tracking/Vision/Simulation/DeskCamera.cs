using System.Numerics;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Where the simulated camera is: it looks at <see cref="Target"/> on the desk (millimetres, X right, Y away from
/// the viewer) from <see cref="Distance"/> millimetres, tilted <see cref="TiltDegrees"/> from straight down, from
/// the direction <see cref="AzimuthDegrees"/> (0: from the viewer's side), turned by <see cref="RollDegrees"/>.
/// </summary>
public readonly record struct DeskCamera(Vector2 Target, double Distance, double TiltDegrees = 0, double AzimuthDegrees = 0, double RollDegrees = 0);
