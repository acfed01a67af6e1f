/*
 * Carries two coin numbers together, stored as given and changeable afterwards.
 */
namespace CardSight.App;

public sealed class CoinsModel
{
    public CoinsModel(int coinsCount, int levelCoins)
    {
        CoinsCount = coinsCount;
        LevelCoins = levelCoins;
    }

    public int CoinsCount { get; set; }

    public int LevelCoins { get; set; }
}
