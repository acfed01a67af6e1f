using CardSight.Engine;

namespace CardSight.App;

/// <summary>The two coin counts, kept in the settings store itself (never in the cloud copy).</summary>
public static class CoinKeys
{
    public const string Coins = "coins_amount";
    public const string LevelCoins = "level_coins_amount";

    /// <summary>Each coin added or spent adds this many points to the summed score.</summary>
    public const int ScorePerCoin = 3;

    public static int StoredCoins => Settings.GetInt(Coins, 0);

    public static int StoredLevelCoins => Settings.GetInt(LevelCoins, 0);
}
