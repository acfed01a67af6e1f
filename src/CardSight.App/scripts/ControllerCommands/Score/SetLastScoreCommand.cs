namespace CardSight.App;

/// <summary>Stores the score of the game just played; a fractional score counts its whole part.</summary>
public sealed class SetLastScoreCommand : BaseCommand
{
    public override void Execute()
    {
        int score;
        switch (eventData.data)
        {
            case int i: score = i; break;
            case float f: score = (int)MathF.Truncate(f); break;
            case double d: score = (int)Math.Truncate(d); break;
            default: return;
        }
        CloudPrefs.SetInt(ScoreKeys.LastScore, score);
        CloudPrefs.Save();
    }
}
