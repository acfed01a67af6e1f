/*
 * Gathers the child steps on LoadView, hides them, and turns each unseen step's data into a
 * dispatcher listener, an immediate show or an entry in the follow-up table. ShowStep first closes
 * the current step, then presents the new one, at once or after its load delay. Closing, by tap,
 * button, hide event or replacement, runs through CloseCurrent, which starts a follow-up step or
 * ends the tutorial once no step is left unseen. RemoveView must run to take the listeners off the
 * dispatcher.
 */
using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Runs the steps under it one at a time, in the order and at the moments their data decides; when
/// every step was seen it stores their flags, raises its end event and removes itself.
/// </summary>
public class UIBaseTutorialView : BaseView
{
    public const string OnViewLoadEventName = "Start";

    public Button? tapButton;
    public string onTutorialEndEventName = "EndBaseTutorial";
    /// <summary>
    /// True from an accepted ShowStep until PresentStep finishes; other show requests in that time
    /// are dropped, not queued.
    /// </summary>
    public bool isStepLoading;

    private TutorialBaseStepBehaviour[] _tutorialSteps = [];
    /// <summary>
    /// Keeps the delegate instances, since RemoveView has to pass the same ones back to the
    /// dispatcher.
    /// </summary>
    private readonly List<(object Key, Action Callback)> _addedEvents = [];
    /// <summary>
    /// Keyed by the id of the step that closes; the value is the step to show next. When two steps
    /// name the same id, the later one in the array wins.
    /// </summary>
    private readonly Dictionary<string, TutorialBaseStepBehaviour> _nextStep = new(StringComparer.Ordinal);
    private (object Key, Action Callback)? _hideEvent;
    private float _showStepTime;
    private TutorialBaseStepBehaviour? _currentStep;

    public TutorialBaseStepBehaviour? CurrentStep => _currentStep;

    public virtual void LoadView()
    {
        _tutorialSteps = GetComponentsInChildren<TutorialBaseStepBehaviour>(includeInactive: true).ToArray();
        LoadSteps();
        // Also true when there are no steps at all, so an empty tutorial ends here too.
        if (IsAllTutorialShowed())
        {
            RaiseEnd();
            EngineObject.Destroy(SceneObject, 0.5f);
        }
        AddListenerToButton(tapButton, () => CloseStep());
    }

    public virtual void RemoveView()
    {
        RemoveHideEvent();
        foreach (var (key, callback) in _addedEvents) dispatcher.RemoveListener(key, callback);
        _addedEvents.Clear();
    }

    public virtual bool IsAllTutorialShowed()
    {
        foreach (var step in _tutorialSteps)
            if (!step.IsStepShowed()) return false;
        return true;
    }

    public virtual void OnStepShowed()
    {
    }

    public virtual void OnAllTutorialShowed()
    {
    }

    public virtual void OnStepClosed(TutorialBaseStepBehaviour closedStep)
    {
    }

    public virtual void OnUpdate()
    {
    }

    private void LoadSteps()
    {
        _addedEvents.Clear();
        _nextStep.Clear();
        foreach (var step in _tutorialSteps)
        {
            step.SceneObject.SetActive(false);
            // A step seen before gets neither listeners nor a follow-up entry.
            if (step.IsStepShowed()) continue;
            foreach (var part in step.ShowAfterEventName.Split(';'))
            {
                if (part == OnViewLoadEventName)
                {
                    ShowStep(step);
                    // Event names after "Start" are not subscribed, but the follow-up ids below
                    // still are.
                    break;
                }
                if (part.Length == 0) continue;
                var target = step;
                Action callback = () =>
                {
                    // The listener outlives the step's showing, so a repeated event must not
                    // restart a current or seen step.
                    if (target != _currentStep && !target.IsStepShowed()) ShowStep(target);
                };
                var key = EventKey.FromName(part);
                dispatcher.AddListener(key, callback);
                _addedEvents.Add((key, callback));
            }
            if (step.ShowAfterStepId.Length > 0)
                foreach (var id in step.ShowAfterStepId.Split(';')) _nextStep[id] = step;
        }
    }

    public void ShowStep(TutorialBaseStepBehaviour? newStep)
    {
        if (newStep == null || newStep.IsStepShowed() || isStepLoading) return;
        // False also when closing started a follow-up step, which then takes precedence over the
        // requested one.
        if (!CloseStep()) return;
        isStepLoading = true;
        // A delay of 0.05 shows the step within this call; 0.5 goes through the routine.
        if (newStep.waitLoadTime < 0.1f) PresentStep(newStep);
        else StartRoutine(WaitAndPresent(newStep));
    }

    private IEnumerator WaitAndPresent(TutorialBaseStepBehaviour step)
    {
        yield return new WaitForSeconds(step.waitLoadTime);
        PresentStep(step);
    }

    private void PresentStep(TutorialBaseStepBehaviour step)
    {
        _showStepTime = Time.UnscaledTime;
        _currentStep = step;
        step.Show();
        if (step.HideAfterEventName.Length > 0)
        {
            var key = EventKey.FromName(step.HideAfterEventName);
            Action callback = () =>
            {
                if (_currentStep != step) return;
                if (step.IsCanBeHardStoped) CloseStepHard();
                else CloseStep();
            };
            dispatcher.AddListener(key, callback);
            _hideEvent = (key, callback);
        }
        OnStepShowed();
        isStepLoading = false;
    }

    /// <summary>Closes the current step; false when it must stay (too soon) or a follow-up step takes over.</summary>
    public bool CloseStep()
    {
        // With MinShowTime 2 and a step shown at 10, closing is refused until 12.
        if (_currentStep != null && Time.UnscaledTime < _showStepTime + _currentStep.MinShowTime) return false;
        return CloseCurrent();
    }

    public void CloseStepHard()
    {
        if (_currentStep == null) return;
        CloseCurrent();
    }

    private bool CloseCurrent()
    {
        RemoveHideEvent();
        var step = _currentStep;
        // Cleared before the follow-up is shown, because ShowStep calls back into CloseStep and
        // would otherwise close this step twice.
        _currentStep = null;
        if (step != null)
        {
            step.Hide();
            OnStepClosed(step);
            if (_nextStep.TryGetValue(step.StepId, out var next))
            {
                ShowStep(next);
                return false;
            }
        }
        if (!IsAllTutorialShowed()) return true;
        OnAllTutorialShowed();
        // Hide marks a step seen in memory only; the flags are stored here, so a tutorial left
        // halfway starts over in the next run.
        foreach (var s in _tutorialSteps) s.SetShowed();
        RaiseEnd();
        EngineObject.Destroy(SceneObject);
        return true;
    }

    protected override void Update()
    {
        if (Input.PointerDown && tapButton == null && _currentStep is { IsEndOnTap: true }) CloseStep();
        OnUpdate();
    }

    // The end event is keyed by the configured string itself, so only string listeners meet it.
    private void RaiseEnd() => dispatcher.Dispatch(onTutorialEndEventName);

    private void RemoveHideEvent()
    {
        if (_hideEvent is { } h) dispatcher.RemoveListener(h.Key, h.Callback);
        _hideEvent = null;
    }
}
