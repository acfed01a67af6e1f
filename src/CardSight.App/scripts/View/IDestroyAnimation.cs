namespace CardSight.App;

/// <summary>A panel animation that can play before its screen is destroyed.</summary>
public interface IDestroyAnimation
{
    bool IsDestroyTime { get; }

    float animationTime { get; }

    /// <summary>Takes the close request's data (for example the side to slide out to).</summary>
    void PrepareHide(object? eventData);
}
