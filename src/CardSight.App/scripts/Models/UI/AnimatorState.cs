namespace CardSight.App;

/// <summary>What an element's own animator does around its show or hide.</summary>
public enum AnimatorState
{
    None = 0,
    PreDisable = 1,
    PreEnable = 2,
    PostEnable = 3,
    PostDisable = 4,
    DisableAndReenableAfter = 5,
    EnableAndRedisableAfter = 6,
}
