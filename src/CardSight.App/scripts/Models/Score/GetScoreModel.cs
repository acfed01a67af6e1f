/*
 * Carries a score request for one game, "BaseGame" unless named; the callback may be null and must
 * itself accept a null ScoreModel.
 */
namespace CardSight.App;

public sealed class GetScoreModel
{
    public GetScoreModel(Action<ScoreModel?>? action, string gameID = "BaseGame")
    {
        scoreResponceAction = action;
        GameId = gameID;
    }

    public Action<ScoreModel?>? scoreResponceAction { get; set; }

    public string GameId { get; set; }
}
