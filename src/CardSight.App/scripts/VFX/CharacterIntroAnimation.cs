using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>An intro part that plays for a while, then hands over to the second part and removes itself.</summary>
public sealed class CharacterIntroAnimation : Behaviour
{
    public float AnimationTime = 22f;
    public SceneObject? SecondAnimation;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(AnimationTime);
        if (EngineObject.IsAlive(SecondAnimation)) SecondAnimation!.SetActive(true);
        EngineObject.Destroy(SceneObject);
    }
}
