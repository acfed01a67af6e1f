using CardSight.Engine;

namespace CardSight.App;

/// <summary>One element's show or hide: which element, which movement, how long, when and how it eases.</summary>
public sealed class AnimanionImageRectUIModel
{
    public RectTransform? rectTransform;
    public Graphic? image;
    public float duration = 0.25f;
    public float delay;
    public Ease ease = Ease.Linear;
    public AnimationType animationType = AnimationType.Scale;
    public ActionType actionType = ActionType.Show;
    public AnimatorState animState = AnimatorState.None;
    public Animator? animator;
    public Action? PostProcessAnimator;
    public Action? PreProcessAnimator;
    public RectTransform? rootRectTransform;

    /// <summary>The form every requester uses: the element's parts are found on the scene object.</summary>
    public AnimanionImageRectUIModel(SceneObject? uiObject, AnimationType animationType = AnimationType.Scale, float duration = 0.25f, float delay = 0f,
        Ease ease = Ease.Linear, ActionType actionType = ActionType.Show, AnimatorState animState = AnimatorState.None)
    {
        if (uiObject == null)
        {
            Log.Error("AnimanionImageRectUIModel uiObject == NULL");
            return;
        }
        rectTransform = uiObject.Transform as RectTransform;
        image = uiObject.GetComponent<Graphic>();
        animator = uiObject.GetComponent<Animator>();
        this.animationType = animationType;
        this.duration = duration;
        this.delay = delay;
        this.ease = ease;
        this.actionType = actionType;
        this.animState = animState;
        rootRectTransform = uiObject.Transform.Root as RectTransform ?? uiObject.GetComponentInParent<Canvas>()?.RectTransform;
        CheckParts();
    }

    /// <summary>The element given directly; it has no animator, so that warning is always logged.</summary>
    public AnimanionImageRectUIModel(RectTransform? rectTransform, Graphic? image, AnimationType animationType = AnimationType.Scale, float duration = 0.25f,
        float delay = 0f, Ease ease = Ease.Linear, ActionType actionType = ActionType.Show)
    {
        this.rectTransform = rectTransform;
        this.image = image;
        this.animationType = animationType;
        this.duration = duration;
        this.delay = delay;
        this.ease = ease;
        this.actionType = actionType;
        rootRectTransform = rectTransform?.Root as RectTransform;
        CheckParts();
    }

    /// <summary>False for a model built from a missing scene object: it animates nothing.</summary>
    public bool HasElement => rectTransform != null;

    private void CheckParts()
    {
        if (rectTransform == null) Log.Error("AnimanionImageRectUIModel rectTransform== NULL");
        if (image == null) Log.Warning("AnimanionImageRectUIModel image== NULL");
        if (animator == null) Log.Warning("AnimanionImageRectUIModel animator== NULL");
    }
}
