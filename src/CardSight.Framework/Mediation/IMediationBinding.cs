namespace CardSight.Framework;

/// <summary>The mediators of one view class.</summary>
public interface IMediationBinding
{
    IMediationBinding ToMediator<TMediator>() where TMediator : Mediator, new();
}
