/*
 * Opens the collection when registered and removes the view's back key listener when removed.
 */
using CardSight.Framework;

namespace CardSight.App;

public sealed class UICollectionMediator : BaseMediator
{
    [Inject]
    public UICollectionView view { get; set; } = null!;

    public override void OnRegister() => view.LoadView();

    public override void OnRemove() => view.RemoveView();
}
