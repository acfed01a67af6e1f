namespace CardSight.App;

/// <summary>Adds the last score to the running sum and uses it up, so it is never counted twice.</summary>
public sealed class UpdateSummaryScoreCommand : BaseCommand
{
    public override void Execute()
    {
        var last = CloudPrefs.GetInt(ScoreKeys.LastScore);
        var summary = CloudPrefs.GetInt(ScoreKeys.SummaryScore);
        CloudPrefs.SetInt(ScoreKeys.SummaryScore, last + summary);
        CloudPrefs.SetInt(ScoreKeys.LastScore, 0);
        CloudPrefs.Save();
    }
}
