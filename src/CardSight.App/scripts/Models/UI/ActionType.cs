/*
 * Tells showing from hiding; Show is zero, so an unset value means Show.
 */
namespace CardSight.App;

public enum ActionType
{
    Show = 0,
    Hide = 1,
}
