/*
 * Moves the level coins into the bank: 10 banked and 4 held become 14 and 0, saved before the
 * change is announced.
 */
using CardSight.Engine;

namespace CardSight.App;

public sealed class SaveLevelCoinsCommand : BaseCommand
{
    public override void Execute()
    {
        var coins = CoinKeys.StoredCoins + CoinKeys.StoredLevelCoins;
        Settings.SetInt(CoinKeys.Coins, coins);
        Settings.SetInt(CoinKeys.LevelCoins, 0);
        Settings.Save();
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_CoinsCountChanged), new CoinsModel(coins, 0));
    }
}
