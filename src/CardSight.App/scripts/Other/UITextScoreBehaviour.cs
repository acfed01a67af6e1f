/*
 * Start writes a zero, then dispatches a request that carries OnScore as its callback; the zero
 * stays if the answer is null or does not come.
 */
using System.Globalization;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Shows the summed score once, when it first becomes active.</summary>
public sealed class UITextScoreBehaviour : Behaviour
{
    public Text? ScoreText;

    protected override void Start()
    {
        ScoreText ??= GetComponent<Text>();
        if (ScoreText == null) return;
        ScoreText.Value = "0";
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_GetScore), new GetScoreModel(OnScore));
    }

    private void OnScore(ScoreModel? score)
    {
        if (score != null && ScoreText != null) ScoreText.Value = score.SummaryScore.ToString(CultureInfo.InvariantCulture);
    }
}
