using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Rebuilds a content rectangle's layout on three frames in a row after it is enabled, so nested
/// fitters and groups settle on sizes that are only known a frame later (text measured, images loaded).
/// </summary>
public sealed class UILayoutRectRebuilderBehaviour : Behaviour
{
    public const int Rebuilds = 3;

    public RectTransform? ContentRectTransform;

    protected override void OnEnable() => StartRoutine(Rebuild());

    private IEnumerator Rebuild()
    {
        if (ContentRectTransform == null) yield break;
        for (var i = 0; i < Rebuilds; i++)
        {
            if (i > 0) yield return null;
            if (ContentRectTransform is { IsDestroyed: false } rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        }
    }
}
