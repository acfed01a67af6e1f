/*
 * Checks the amount, then the balance: success stores the remainder and returns early, while both
 * refusals fall through to the shared log and failure callback.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Spends banked coins (never level coins); a refused spend stores nothing and calls the failure callback.</summary>
public sealed class SpendCoinsCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not SpendCoinsModel model) return;
        string failure;
        if (model.coinsCount <= 0)
        {
            failure = "Try add spend negative coins: " + model.coinsCount;
        }
        else
        {
            var coins = CoinKeys.StoredCoins;
            if (coins >= model.coinsCount)
            {
                var left = coins - model.coinsCount;
                Settings.SetInt(CoinKeys.Coins, left);
                Settings.Save();
                // The remainder is already saved, so a callback that reads the balance sees it: 10
                // coins less 4 gives 6.
                model.onSuccess?.Invoke();
                // Spending earns score too: 4 coins send 4 * 3 = 12 points, dispatched before the
                // summary event.
                dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_SetLastScore), model.coinsCount * CoinKeys.ScorePerCoin);
                dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_UpdateSummaryScore));
                dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_CoinsCountChanged), new CoinsModel(left, CoinKeys.StoredLevelCoins));
                return;
            }
            failure = "Not Enof coins";
        }
        Log.Error(failure);
        model.onFail?.Invoke();
    }
}
