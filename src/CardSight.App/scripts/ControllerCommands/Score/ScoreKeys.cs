namespace CardSight.App;

/// <summary>The stored score keys, all written and read through <see cref="CloudPrefs"/>.</summary>
public static class ScoreKeys
{
    public const string LastScore = "last_score_amount";
    public const string HightScore = "hight_score_amount";
    public const string SummaryScore = "summary_score_amount";
    public const string MiniGameHightScorePrefix = "minigame_hightscore_";

    public static string MiniGameHightScore(string gameId) => MiniGameHightScorePrefix + gameId;
}
