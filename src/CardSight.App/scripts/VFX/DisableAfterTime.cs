using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Hides its object a set time after it first shows.</summary>
public sealed class DisableAfterTime : Behaviour
{
    public float TimeToDisable = 1f;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(TimeToDisable);
        SceneObject.SetActive(false);
    }
}
