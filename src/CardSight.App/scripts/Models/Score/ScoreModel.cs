/*
 * Carries one game's three score numbers, stored as given: nothing here keeps HightScore at or
 * above Score. The game defaults to "BaseGame", as in GetScoreModel.
 */
namespace CardSight.App;

public sealed class ScoreModel
{
    public ScoreModel(int score, int hightScore, int summaryScore, string gameId = "BaseGame")
    {
        Score = score;
        HightScore = hightScore;
        SummaryScore = summaryScore;
        GameId = gameId;
    }

    public int Score { get; set; }

    public int HightScore { get; set; }

    public int SummaryScore { get; set; }

    public string GameId { get; set; }
}
