namespace CardSight.Engine;

/// <summary>
/// Code attached to a state of a state machine. Each animator gets its own instance of every
/// behaviour of its machine, made from the machine's data with its fields set as a template's
/// would be. Exceptions are logged and the animator goes on.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The state starts (at the start of the cross-fade into it, or when played directly).</summary>
    public virtual void OnStateEnter(Animator animator, AnimationStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Each frame the state plays, also while it fades out.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimationStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state has been left (the cross-fade out of it is over, or another state was played).</summary>
    public virtual void OnStateExit(Animator animator, AnimationStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The animator was disabled or its object deactivated.</summary>
    public virtual void OnAnimatorDisable(Animator animator)
    {
    }

    /// <summary>The animator was destroyed.</summary>
    public virtual void OnAnimatorDestroy(Animator animator)
    {
    }
}
