/*
 * Start subscribes to coin changes, then requests the present count with an event that carries
 * Show as its callback, so the first value and later changes both end in Show. OnDestroy ends the
 * subscription.
 */
using System.Globalization;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>Shows the banked or the level coins and keeps itself current.</summary>
public sealed class UITextCoinsBehaviour : Behaviour
{
    public Text? coinsText;
    public bool islevelCoins;

    protected override void Start()
    {
        // Subscribing comes before the label check, so the listener exists even without a label;
        // Show therefore tests for null itself.
        MainContextView.AddListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_CoinsCountChanged), OnCoinsCountChanged);
        coinsText ??= GetComponent<Text>();
        if (coinsText == null) return;
        coinsText.Value = "0";
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_GetCoinsCount), new GetCoinsModel(Show));
    }

    protected override void OnDestroy() =>
        MainContextView.RemoveListenerStrangeEvent(EventKey.Boxed(EventGlobal.E_CoinsCountChanged), OnCoinsCountChanged);

    private void OnCoinsCountChanged(IEvent e)
    {
        if (e.data is CoinsModel model) Show(model);
    }

    private void Show(CoinsModel model)
    {
        if (coinsText != null) coinsText.Value = (islevelCoins ? model.LevelCoins : model.CoinsCount).ToString(CultureInfo.InvariantCulture);
    }
}
