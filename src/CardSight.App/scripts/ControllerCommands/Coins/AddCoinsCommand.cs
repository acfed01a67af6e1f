using CardSight.Engine;

namespace CardSight.App;

/// <summary>Banks coins at once and feeds the summed score; a non-positive amount is reported but applied.</summary>
public sealed class AddCoinsCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not int amount) return;
        if (amount <= 0) Log.Error("Try add coins: " + amount);
        var coins = CoinKeys.StoredCoins;
        var levelCoins = CoinKeys.StoredLevelCoins;
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_SetLastScore), amount * CoinKeys.ScorePerCoin);
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_UpdateSummaryScore));
        Settings.SetInt(CoinKeys.Coins, coins + amount);
        Settings.Save();
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_CoinsCountChanged), new CoinsModel(coins + amount, levelCoins));
    }
}
