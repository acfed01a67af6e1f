namespace CardSight.App;

/// <summary>Shows the content of the last card that got one again, from scratch, while that card is in view.</summary>
public sealed class EasyARRestartARContentCommand : BaseCommand
{
    public override void Execute()
    {
        var target = EasyARLoadARContentCommand.lastTarget;
        if (target == null || target.IsDestroyed || !target.IsTracked) return;
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_ClearARContent));
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_EasyARImageTargetFound), target);
    }
}
