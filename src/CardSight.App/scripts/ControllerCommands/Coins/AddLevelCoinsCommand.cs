using CardSight.Engine;

namespace CardSight.App;

/// <summary>Holds coins collected in the running level apart until the level banks them.</summary>
public sealed class AddLevelCoinsCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not int amount) return;
        if (amount <= 0) Log.Error("Try add coins: " + amount);
        var coins = CoinKeys.StoredCoins;
        var levelCoins = CoinKeys.StoredLevelCoins + amount;
        Settings.SetInt(CoinKeys.LevelCoins, levelCoins);
        Settings.Save();
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_CoinsCountChanged), new CoinsModel(coins, levelCoins));
    }
}
