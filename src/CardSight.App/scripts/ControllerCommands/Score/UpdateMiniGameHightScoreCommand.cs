namespace CardSight.App;

/// <summary>Stores a mini game's best score as given; the game decides what counts as better.</summary>
public sealed class UpdateMiniGameHightScoreCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not ScoreModel model) return;
        CloudPrefs.SetInt(ScoreKeys.MiniGameHightScore(model.GameId), model.HightScore);
        CloudPrefs.Save();
    }
}
