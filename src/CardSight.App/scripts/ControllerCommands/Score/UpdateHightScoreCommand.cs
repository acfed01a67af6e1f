/*
 * Raises the stored high score to the last score; a tie or lower score writes nothing.
 */
namespace CardSight.App;

public sealed class UpdateHightScoreCommand : BaseCommand
{
    public override void Execute()
    {
        // This must run before UpdateSummaryScoreCommand, which resets the last score to 0.
        var last = CloudPrefs.GetInt(ScoreKeys.LastScore);
        if (CloudPrefs.GetInt(ScoreKeys.HightScore) >= last) return;
        CloudPrefs.SetInt(ScoreKeys.HightScore, last);
        CloudPrefs.Save();
    }
}
