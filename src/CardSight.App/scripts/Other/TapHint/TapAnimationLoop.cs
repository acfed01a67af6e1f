using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Makes a content react to taps: each press of the primary pointer (anywhere: the whole screen is the
/// content's) fires its next animation trigger, and after a first long enough idle spell it asks, once,
/// for the tap hint to point at it.
/// </summary>
public sealed class TapAnimationLoop : Behaviour
{
    public Animator? TargetAnimator;
    public List<string> TriggerNames = ["Trigger_1", "Trigger_2"];
    public bool IsRandom;
    public float HintAfterIdleSeconds = 3f;
    public int _lastIndex = -1;
    public bool _isHintShowed;
    public float _unshowTime;

    protected override void Start() => _unshowTime = 0f;

    protected override void Update()
    {
        if (PrimaryPointer.WentDown())
        {
            MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_RemoveHintTarget));
            _unshowTime = 0f;
            if (TriggerNames.Count > 0)
            {
                int index;
                if (IsRandom) index = Random.Shared.Next(TriggerNames.Count);
                else
                {
                    _lastIndex = (_lastIndex + 1) % TriggerNames.Count;
                    index = _lastIndex;
                }
                if (EngineObject.IsAlive(TargetAnimator)) TargetAnimator!.SetTrigger(TriggerNames[index]);
            }
        }
        if (_isHintShowed) return;
        _unshowTime += Time.DeltaTime;
        if (_unshowTime > HintAfterIdleSeconds)
        {
            _isHintShowed = true;
            MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_SetHintTarget), Transform);
        }
    }

    protected override void OnDisable() => MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_RemoveHintTarget));

    protected override void OnDestroy() => MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_RemoveHintTarget));
}
