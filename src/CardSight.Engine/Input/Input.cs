/*
 * Forwards each read to the InputFrame of the current EngineHost and stores nothing itself, so
 * answers follow that frame as it is refilled. With no current host, reads give zero, false or
 * empty, except GetTouch, which throws.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>The running host's input for this frame.</summary>
public static class Input
{
    private static InputFrame? F => EngineHost.Current?.InputFrame;

    public static int TouchCount => F?.Touches.Count ?? 0;

    /// <summary>
    /// Valid indexes run from 0 to TouchCount - 1, so with no host, where the count is 0, even
    /// index 0 throws.
    /// </summary>
    public static Touch GetTouch(int index) => F is { } f ? f.Touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public static bool GetKeyDown(Key key) => F?.WentDown(key) ?? false;

    public static bool GetKey(Key key) => F?.IsHeld(key) ?? false;

    public static bool GetKeyUp(Key key) => F?.WentUp(key) ?? false;

    public static Vector2 PointerPosition => F?.PointerPosition ?? Vector2.Zero;

    public static bool PointerHeld => F?.PointerHeld ?? false;

    public static bool PointerDown => F?.PointerDown ?? false;

    public static bool PointerUp => F?.PointerUp ?? false;

    public static string InputString => F?.Text.ToString() ?? string.Empty;

    public static float Scroll => F?.Scroll ?? 0f;

    /// <summary>Files dropped onto the window this frame (empty on most frames).</summary>
    public static IReadOnlyList<string> DroppedFiles => (IReadOnlyList<string>?)F?.DroppedFiles ?? [];
}
