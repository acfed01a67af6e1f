namespace CardSight.App;

/// <summary>What every gesture payload carries: the state of the gesture it reports.</summary>
public abstract class GestureModel
{
    public TouchControllersState stateT;
}
