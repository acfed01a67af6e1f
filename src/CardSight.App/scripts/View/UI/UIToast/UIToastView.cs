using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// A short message at the bottom of the window, as a phone's toast: shown about two seconds, faded in and out,
/// one after the other when several arrive. It never takes a touch.
/// </summary>
public sealed class UIToastView : Behaviour
{
    public const float ShowSeconds = 2f;
    private const float FadeSeconds = 0.2f;

    public Text? label;
    public CanvasGroup? group;

    private readonly Queue<string> waiting = new();
    private Routine? showing;

    /// <summary>The message on screen now, or null.</summary>
    public string? Current { get; private set; }

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        if (group != null)
        {
            group.Alpha = 0;
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
    }

    public void Show(string message)
    {
        waiting.Enqueue(message);
        if (showing is not { IsRunning: true }) showing = StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        while (waiting.TryDequeue(out var message))
        {
            Current = message;
            if (label != null) label.Value = message;
            yield return Fade(0, 1);
            yield return new WaitForSecondsRealtime(ShowSeconds);
            yield return Fade(1, 0);
        }
        Current = null;
    }

    private IEnumerator Fade(float from, float to)
    {
        if (group == null) yield break;
        for (var t = 0f; t < FadeSeconds; t += Time.UnscaledDeltaTime)
        {
            group.Alpha = from + ((to - from) * (t / FadeSeconds));
            yield return null;
        }
        group.Alpha = to;
    }
}
