namespace CardSight.Engine;

/// <summary>Delivers pointer and keyboard input to the UI.</summary>
public class EventSystem : Behaviour
{
    public static EventSystem? Current { get; private set; }

    internal static void EnsureExists()
    {
    }
}
