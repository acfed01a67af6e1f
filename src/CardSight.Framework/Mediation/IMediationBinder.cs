namespace CardSight.Framework;

/// <summary>Pairs view classes with the mediator classes attached to them when they register.</summary>
public interface IMediationBinder
{
    IMediationBinding BindView<TView>() where TView : View;
}
