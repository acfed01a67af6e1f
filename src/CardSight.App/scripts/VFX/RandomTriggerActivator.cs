/*
 * Each enabling starts an endless routine that waits a random spell and sets the trigger, over and
 * over; about half the time the trigger is also set right away, if allowed. An unassigned animator
 * is looked up on the same object.
 */
using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Fires an animation trigger now and then, at random spells, so a content surprises now and again.</summary>
public sealed class RandomTriggerActivator : Behaviour
{
    public string triggerName = "Show";
    public float minActivateTime = 2f;
    public float maxActivateTime = 10f;
    public bool isCanActivateOnStart = true;
    public Animator? animator;

    protected override void Start() => animator ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        StartRoutine(Forever());
        if (isCanActivateOnStart && Random.Shared.NextSingle() > 0.5f && EngineObject.IsAlive(animator)) animator!.SetTrigger(triggerName);
    }

    private IEnumerator Forever()
    {
        while (true)
        {
            // Limits of 2 and 10 with a draw of 0.25 wait 4 s; each wait draws anew.
            yield return new WaitForSeconds(minActivateTime + ((maxActivateTime - minActivateTime) * Random.Shared.NextSingle()));
            animator ??= GetComponent<Animator>();
            if (EngineObject.IsAlive(animator)) animator!.SetTrigger(triggerName);
        }
    }
}
