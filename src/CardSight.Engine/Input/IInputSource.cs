namespace CardSight.Engine;

/// <summary>Fills the frame's input from the device (or a script), once at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame, float deltaTime);
}
