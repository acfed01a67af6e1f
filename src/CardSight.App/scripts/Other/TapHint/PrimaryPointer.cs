using CardSight.Engine;

namespace CardSight.App;

/// <summary>The press the contents react to: the primary pointer (a first touch or the left mouse button) going down, anywhere.</summary>
internal static class PrimaryPointer
{
    public static bool WentDown()
    {
        if (Input.PointerDown) return true;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId == 0 && t.Phase == TouchPhase.Began) return true;
        }
        return false;
    }
}
