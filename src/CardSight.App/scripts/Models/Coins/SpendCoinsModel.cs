/*
 * Carries an amount to spend with one callback per outcome; either may be null, so check before
 * invoking.
 */
namespace CardSight.App;

public sealed class SpendCoinsModel
{
    public SpendCoinsModel(int coinsCount, Action? onSuccess, Action? onFail)
    {
        this.coinsCount = coinsCount;
        this.onSuccess = onSuccess;
        this.onFail = onFail;
    }

    public int coinsCount { get; set; }

    public Action? onSuccess { get; set; }

    public Action? onFail { get; set; }
}
