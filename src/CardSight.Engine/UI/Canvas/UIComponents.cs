namespace CardSight.Engine;

/// <summary>Small helpers shared by the UI components.</summary>
internal static class UIComponents
{
    /// <summary>UI components live on rectangle transforms; adding one to a plain object upgrades its transform.</summary>
    public static RectTransform EnsureRect(SceneObject so) =>
        so.Transform as RectTransform ?? so.AddComponent<RectTransform>();
}
