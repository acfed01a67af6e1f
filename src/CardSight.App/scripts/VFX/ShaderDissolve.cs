using System.Collections;
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Makes a content appear and disappear by growing or shrinking the visible sphere of its dissolve
/// materials ("_Distance"), centred on this object ("_Offset") and measured in its scale ("_Scale").
/// </summary>
public sealed class ShaderDissolve : Behaviour
{
    public const string DistanceName = "_Distance";
    public const string OffsetName = "_Offset";
    public const string ScaleName = "_Scale";

    public float AppearDelay;
    public float DissapierDelay;
    public float Duration = 1f;
    public float FromValue;
    public float ToValue = 1f;
    public float _localScale = 1f;
    public List<Renderer> ShaderMaterials = [];
    public List<ParticleSystem> Particles = [];

    // Kept with the component for the materials' authors; the component itself never reads them.
    public Color _ReplaceColor = Color.White;
    public Texture2D? Noise;
    public Color _ShumColor = Color.White;
    public float _Power = 1f;
    public float _LineSize = 0.05f;
    public float _Distance;
    public float _Interpolation;

    public float AppearDuration => AppearDelay + Duration;

    protected override void OnEnable()
    {
        SetDistance(ToValue);
        Appear();
    }

    public void Appear() => StartRoutine(Dissolve(FromValue, ToValue, Duration, AppearDelay));

    public void Dissapier()
    {
        StartRoutine(Dissolve(ToValue, FromValue, Duration, DissapierDelay));
        foreach (var p in Particles)
            if (EngineObject.IsAlive(p)) p.SceneObject.SetActive(false);
    }

    public void SetAppeared() => SetDistance(FromValue);

    public void SetDissapiered() => SetDistance(ToValue);

    public float DissapierFromCurrentState()
    {
        if (!IsActiveAndEnabled) return 0f;
        StopAllRoutines();
        var current = CurrentDistance();
        var span = ToValue - FromValue;
        var time = span == 0f ? 0f : Duration * (ToValue - current) / span;
        StartRoutine(Dissolve(current, ToValue, time, 0f));
        return time;
    }

    protected override void Update()
    {
        _localScale = Transform.LossyScale.X;
        var p = Transform.Position;
        var offset = new Vector4(p, 0f);
        foreach (var r in ShaderMaterials)
        {
            if (!EngineObject.IsAlive(r)) continue;
            foreach (var m in r.SharedMaterials)
            {
                if (m == null) continue;
                m.SetVector(OffsetName, offset);
                m.SetFloat(ScaleName, _localScale);
            }
        }
    }

    private float CurrentDistance()
    {
        foreach (var r in ShaderMaterials)
            if (EngineObject.IsAlive(r) && r.SharedMaterials.Length > 0 && r.SharedMaterials[0] is { } m) return m.GetFloat(DistanceName);
        return 0f;
    }

    private void SetDistance(float value)
    {
        foreach (var r in ShaderMaterials)
        {
            if (!EngineObject.IsAlive(r)) continue;
            foreach (var m in r.SharedMaterials) m?.SetFloat(DistanceName, value);
        }
    }

    // The first step after the delay sets the start value (not 0), so a dissolve that starts from a
    // shown state does not blink out for a frame.
    private IEnumerator Dissolve(float start, float end, float duration, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var counter = 0f;
        SetDistance(start);
        while (counter < duration)
        {
            yield return null;
            counter += Time.DeltaTime;
            SetDistance(start + (Math.Clamp(counter / duration, 0f, 1f) * (end - start)));
        }
        if (duration <= 0f) SetDistance(end);
    }
}
