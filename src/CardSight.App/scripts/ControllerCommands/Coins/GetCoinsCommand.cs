/*
 * Answers through the model's callback, within the dispatch, with both counts read from settings.
 */
namespace CardSight.App;

public sealed class GetCoinsCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not GetCoinsModel model) return;
        model.coinsResponceAction?.Invoke(new CoinsModel(CoinKeys.StoredCoins, CoinKeys.StoredLevelCoins));
    }
}
