/*
 * Carries the callback that receives a CoinsModel; it may be null.
 */
namespace CardSight.App;

public sealed class GetCoinsModel
{
    public GetCoinsModel(Action<CoinsModel>? action) => coinsResponceAction = action;

    public Action<CoinsModel>? coinsResponceAction { get; set; }
}
