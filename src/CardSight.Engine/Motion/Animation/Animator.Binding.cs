/*
 * Lets an animator turn its clips into poses and write them to scene objects. Bind resolves each
 * animated property once and gives it a run of slots; the defaults, angular flags and three pose
 * buffers are all indexed by those slots, so clips that drive the same property meet in the same
 * place. Evaluate then starts from the defaults, has Sample overwrite the slots a clip drives,
 * mixes states and layers with Blend, and ends with Apply, which touches the objects. Clip events
 * are resolved during binding too and called later through Fire.
 */
using System.Numerics;

namespace CardSight.Engine;

public sealed partial class Animator
{
    private Binding[] bindings = [];
    /// <summary>
    /// A clip's position here is the clip index that clipSlots, clipEvents and Fire use.
    /// </summary>
    private AnimationClip[] clips = [];
    /// <summary>
    /// By clip index, then curve index: the first slot the curve writes, or −1 when its target
    /// could not be bound.
    /// </summary>
    private int[][] clipSlots = [];
    /// <summary>
    /// By clip index, then event index: the combined calls of all receivers, or null when there are
    /// none.
    /// </summary>
    private Action?[][] clipEvents = [];
    private float[] defaults = [];
    /// <summary>
    /// The result of the layers handled so far, and after the last one what Apply writes.
    /// </summary>
    private float[] pose = [];
    private float[] layerPose = [];
    private float[] nextPose = [];
    /// <summary>
    /// True for slots that hold degrees, which Blend must turn the short way.
    /// </summary>
    private bool[] angular = [];

    /// <summary>One animated property of one object: where its values live in the pose, and how to write them.</summary>
    private sealed class Binding
    {
        public AnimationPropertyKind Kind;
        public Transform Transform = null!;
        public Renderer? Renderer;
        public string? Name;
        public MemberBinding? Member;
        public Component? Component;
        /// <summary>
        /// First slot of the property. The kind fixes how many follow: three for position, scale
        /// and angles, four for a colour, one for the rest.
        /// </summary>
        public int Slot;
    }

    /// <summary>
    /// Curves that agree in all four values share one binding, even across clips; without that, two
    /// clips would hold separate slots for one property and could not be cross-faded.
    /// </summary>
    private readonly record struct BindingKey(string Path, AnimationPropertyKind Kind, string? Name, string? Component);

    /// <summary>
    /// Finds every object and property the machine's clips animate, once, and remembers each
    /// property's value now as the value it returns to where a playing clip leaves it alone.
    /// </summary>
    private void Bind()
    {
        var list = new List<Binding>();
        var keys = new Dictionary<BindingKey, Binding>();
        var defaultValues = new List<float>();
        var angularSlots = new List<bool>();
        clips = stateMachine!.Clips().ToArray();
        clipSlots = new int[clips.Length][];
        clipEvents = new Action?[clips.Length][];
        for (var ci = 0; ci < clips.Length; ci++)
        {
            var clip = clips[ci];
            var slots = new int[clip.Curves.Count];
            for (var i = 0; i < clip.Curves.Count; i++)
            {
                var c = clip.Curves[i];
                var key = new BindingKey(c.Path, c.Kind, c.Name, c.ComponentType);
                // A failed binding is stored as null and found here again, so its problem is
                // reported once and not for each curve that names it.
                if (!keys.TryGetValue(key, out var b))
                {
                    // The count of defaults is the next free slot. CaptureDefaults has to append
                    // this binding's values before another is made: after a position in slots 0 to
                    // 2, a scale starts at 3.
                    b = MakeBinding(clip, c, defaultValues.Count);
                    keys[key] = b!;
                    if (b != null)
                    {
                        list.Add(b);
                        CaptureDefaults(b, defaultValues, angularSlots);
                    }
                }
                // FirstSlot is the curve's offset inside the property: with the property at slot 3
                // and an offset of 1, the curve writes from slot 4.
                slots[i] = b == null ? -1 : b.Slot + c.FirstSlot;
            }
            clipSlots[ci] = slots;
            clipEvents[ci] = BindEvents(clip);
        }
        bindings = list.ToArray();
        defaults = defaultValues.ToArray();
        angular = angularSlots.ToArray();
        pose = new float[defaults.Length];
        layerPose = new float[defaults.Length];
        nextPose = new float[defaults.Length];
    }

    /// <summary>
    /// An empty path means the animator's own object. When the object, renderer, component or
    /// member can't be found, the problem is reported and null returned, and the curve is left out
    /// of sampling.
    /// </summary>
    private Binding? MakeBinding(AnimationClip clip, ClipCurve c, int slot)
    {
        var target = c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
        if (target == null)
        {
            Report($"Animator {Name}: clip \"{clip.Name}\" animates \"{c.Path}\", which is not below {Transform.HierarchyPath}");
            return null;
        }
        var b = new Binding { Kind = c.Kind, Transform = target, Name = c.Name, Slot = slot };
        switch (c.Kind)
        {
            case AnimationPropertyKind.MaterialFloat:
            case AnimationPropertyKind.MaterialColor:
                b.Renderer = target.SceneObject.GetComponent<Renderer>();
                if (b.Renderer == null)
                {
                    Report($"Animator {Name}: clip \"{clip.Name}\" animates material.{c.Name} of \"{target.HierarchyPath}\", which has no renderer");
                    return null;
                }
                break;
            case AnimationPropertyKind.ComponentMember:
                var type = ComponentRegistry.Find(c.ComponentType!);
                b.Component = type == null ? null : target.SceneObject.GetComponent(type);
                b.Member = b.Component == null ? null : MemberBinding.For(b.Component.GetType(), c.Name!);
                if (b.Component == null || b.Member == null)
                {
                    Report(b.Component == null
                        ? $"Animator {Name}: clip \"{clip.Name}\" animates {c.ComponentType}.{c.Name} of \"{target.HierarchyPath}\", which has no {c.ComponentType}"
                        : $"Animator {Name}: clip \"{clip.Name}\" animates {c.ComponentType}.{c.Name}, which is not a settable float, int or bool");
                    return null;
                }
                break;
        }
        return b;
    }

    /// <summary>
    /// The number and order of values added here must match what Apply reads back for the same
    /// kind, as nothing else records the layout. Both lists grow together, so they stay the same
    /// length.
    /// </summary>
    private static void CaptureDefaults(Binding b, List<float> values, List<bool> angularSlots)
    {
        var t = b.Transform;
        switch (b.Kind)
        {
            case AnimationPropertyKind.LocalPosition: Add3(t.LocalPosition, false); break;
            case AnimationPropertyKind.LocalScale: Add3(t.LocalScale, false); break;
            case AnimationPropertyKind.LocalEulerAngles: Add3(RotationTween.ReadBack(t.LocalEulerAngles), true); break;
            case AnimationPropertyKind.Active: Add(t.SceneObject.ActiveSelf ? 1f : 0f, false); break;
            // A renderer without materials has nothing to read, so a float defaults to 0 and a
            // colour to white.
            case AnimationPropertyKind.MaterialFloat: Add(FirstMaterial(b)?.GetFloat(b.Name!) ?? 0f, false); break;
            case AnimationPropertyKind.MaterialColor:
                var c = FirstMaterial(b)?.GetColor(b.Name!) ?? Color.White;
                Add(c.R, false);
                Add(c.G, false);
                Add(c.B, false);
                Add(c.A, false);
                break;
            default: Add(b.Member!.Get(b.Component!), false); break;
        }

        void Add3(Vector3 v, bool isAngle)
        {
            Add(v.X, isAngle);
            Add(v.Y, isAngle);
            Add(v.Z, isAngle);
        }

        void Add(float v, bool isAngle)
        {
            values.Add(v);
            angularSlots.Add(isAngle);
        }
    }

    /// <summary>
    /// The first material alone supplies the default, while Apply writes the value to all of the
    /// renderer's materials.
    /// </summary>
    private static Material? FirstMaterial(Binding b)
    {
        var m = b.Renderer!.Materials;
        return m.Length > 0 ? m[0] : null;
    }

    /// <summary>Each event's calls, made once: the public operations of that name on the receiving object's components.</summary>
    private Action?[] BindEvents(AnimationClip clip)
    {
        var result = new Action?[clip.Events.Count];
        for (var i = 0; i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            var target = e.Path.Length == 0 ? Transform : Transform.Find(e.Path);
            Action? calls = null;
            if (target != null)
            {
                foreach (var component in target.SceneObject.Components)
                {
                    var call = EventCall.Make(component, e.Function, e.Argument);
                    // Several components of the object may offer the operation; adding the
                    // delegates makes one event call them all, in component order.
                    if (call != null) calls += call;
                }
            }
            if (calls == null)
                Report($"Animator {Name}: event \"{e.Function}\" of clip \"{clip.Name}\" at {e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)} s has no receiver on \"{(target == null ? e.Path : target.HierarchyPath)}\"");
            result[i] = calls;
        }
        return result;
    }

    /// <summary>
    /// Compares by reference, as Clips does when it drops repeats, so two equal-looking clip
    /// objects keep separate indices.
    /// </summary>
    private int ClipIndex(AnimationClip clip)
    {
        for (var i = 0; i < clips.Length; i++)
            if (ReferenceEquals(clips[i], clip)) return i;
        return -1;
    }

    private void Fire(int clipIndex, int eventIndex)
    {
        var call = clipEvents[clipIndex][eventIndex];
        if (call == null) return;
        // An exception from a receiver is logged here, so it does not stop the frame for the other
        // events and layers.
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"event {clips[clipIndex].Events[eventIndex].Function} of clip {clips[clipIndex].Name} on {Name}");
        }
    }

    /// <summary>Every layer's playing state (and the one it fades into) sampled, blended and written.</summary>
    private void Evaluate(double now)
    {
        if (bindings.Length == 0) return;
        // Starting from the defaults each frame is what brings a property back once no playing
        // clip drives it.
        defaults.AsSpan().CopyTo(pose);
        var m = stateMachine!;
        for (var li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            // The first layer counts in full whatever its own weight says, since there is no layer
            // beneath it to mix with.
            var weight = li == 0 ? 1f : m.Layers[li].Weight;
            if (weight <= 0f) continue;
            // The layer starts as a copy of the result below it, so slots its clip doesn't drive
            // pass through unchanged.
            pose.AsSpan().CopyTo(layerPose);
            Sample(li, l.Current, now, layerPose);
            if (l.InTransition)
            {
                // The target state is sampled over the layers below, not over the outgoing state,
                // so a property only the outgoing clip drives fades back to what lies beneath.
                pose.AsSpan().CopyTo(nextPose);
                Sample(li, l.Next, now, nextPose);
                // Fraction of the cross-fade done: begun at 2.0 and lasting 0.5, it is 0.2 at
                // clock 2.1. A zero length counts as finished, which also avoids dividing by zero.
                var w = l.TransitionDuration <= 0 ? 1f : (float)Math.Clamp((now - l.TransitionStart) / l.TransitionDuration, 0, 1);
                Blend(layerPose, nextPose, w);
            }
            if (weight >= 1f) layerPose.AsSpan().CopyTo(pose);
            else Blend(pose, layerPose, weight);
        }
        Apply();
    }

    /// <summary>
    /// Overwrites just the slots the state's clip drives. With no state or no clip the buffer keeps
    /// what the caller copied in.
    /// </summary>
    private void Sample(int li, Playback p, double now, float[] into)
    {
        if (p.State < 0) return;
        var state = stateMachine!.Layers[li].States[p.State];
        var clip = state.Clip;
        if (clip == null) return;
        var ci = ClipIndex(clip);
        if (ci < 0) return;
        var t = p.TimeAt(now);
        var len = clip.Length;
        float at;
        if (len <= 0) at = 0f;
        else if (state.Loop)
        {
            // The remainder keeps the sign of the time, so a state played backwards needs the
            // length added: −0.25 in a one-second clip becomes 0.75.
            var r = t % len;
            if (r < 0) r += len;
            at = (float)r;
        }
        else at = (float)Math.Clamp(t, 0, len);
        var slots = clipSlots[ci];
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var s = slots[i];
            if (s < 0) continue;
            var curve = curves[i].Curve;
            curve.Evaluate(at, into.AsSpan(s, curve.Dimensions));
        }
    }

    /// <summary>a := a + (b − a) × w, angles the short way round.</summary>
    private void Blend(float[] a, float[] b, float w)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var d = b[i] - a[i];
            if (angular[i])
            {
                // From 350 to 10 the difference is −340, which becomes +20, so half-way gives 360
                // and not 180. The result itself is not wrapped back into one turn.
                d %= 360f;
                if (d > 180f) d -= 360f;
                else if (d < -180f) d += 360f;
            }
            a[i] += d * w;
        }
    }

    private void Apply()
    {
        for (var i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            var s = b.Slot;
            var t = b.Transform;
            // Objects can be destroyed after binding; their slots are still blended but no longer
            // written.
            if (t.IsDestroyed) continue;
            switch (b.Kind)
            {
                case AnimationPropertyKind.LocalPosition:
                {
                    var v = new Vector3(pose[s], pose[s + 1], pose[s + 2]);
                    // Setters are called just when the value differs, so a pose that stands still
                    // doesn't write to the transform every frame.
                    if (t.LocalPosition != v) t.LocalPosition = v;
                    break;
                }
                case AnimationPropertyKind.LocalScale:
                {
                    var v = new Vector3(pose[s], pose[s + 1], pose[s + 2]);
                    if (t.LocalScale != v) t.LocalScale = v;
                    break;
                }
                case AnimationPropertyKind.LocalEulerAngles:
                {
                    var q = MathUtil.Euler(pose[s], pose[s + 1], pose[s + 2]);
                    // A quaternion and its negative are the same rotation, hence the absolute
                    // value. A dot product this close to 1 means the rotation is already there.
                    if (MathF.Abs(Quaternion.Dot(q, t.LocalRotation)) < 1f - 1e-7f) t.LocalRotation = q;
                    break;
                }
                case AnimationPropertyKind.Active:
                {
                    // The flag is blended as a number and switches half-way: fading from 1 to 0,
                    // the object stays active down to exactly 0.5.
                    var active = pose[s] >= 0.5f;
                    if (t.SceneObject.ActiveSelf != active) t.SceneObject.SetActive(active);
                    break;
                }
                case AnimationPropertyKind.MaterialFloat:
                {
                    var mats = b.Renderer!.Materials;
                    for (var k = 0; k < mats.Length; k++)
                        if (mats[k].GetFloat(b.Name!) != pose[s]) mats[k].SetFloat(b.Name!, pose[s]);
                    break;
                }
                case AnimationPropertyKind.MaterialColor:
                {
                    var c = new Color(pose[s], pose[s + 1], pose[s + 2], pose[s + 3]);
                    var mats = b.Renderer!.Materials;
                    for (var k = 0; k < mats.Length; k++)
                        if (mats[k].GetColor(b.Name!) != c) mats[k].SetColor(b.Name!, c);
                    break;
                }
                default:
                    // A component can be destroyed while its object lives on, so it needs a check
                    // of its own besides the one on the transform.
                    if (b.Component is { IsDestroyed: false } component) b.Member!.Set(component, pose[s]);
                    break;
            }
        }
    }
}
