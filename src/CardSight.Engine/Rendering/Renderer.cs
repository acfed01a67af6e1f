namespace CardSight.Engine;

/// <summary>
/// Something a camera draws with materials. <see cref="SharedMaterials"/> are the materials as
/// configured (often shared with other renderers); the first read of <see cref="Materials"/> or
/// <see cref="Material"/> gives this renderer copies of its own, so changing them touches no one else.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] sharedMaterials = [];
    private bool instanced;

    /// <summary>Enabled renderers, in enabling order.</summary>
    public static IReadOnlyList<Renderer> AllEnabled => HostState.Now.Renderers;

    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? [];
            instanced = false;
        }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value == null) SharedMaterials = [];
            else if (sharedMaterials.Length == 0) SharedMaterials = [value];
            else
            {
                sharedMaterials[0] = value;
                if (instanced) instanced = false;
            }
        }
    }

    /// <summary>This renderer's own materials (copied from the shared ones on first use).</summary>
    public Material[] Materials
    {
        get
        {
            if (!instanced)
            {
                var copies = new Material[sharedMaterials.Length];
                for (var i = 0; i < copies.Length; i++)
                    copies[i] = new Material(sharedMaterials[i]) { Name = sharedMaterials[i].Name + " (Instance)" };
                sharedMaterials = copies;
                instanced = true;
            }
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value ?? [];
            instanced = true;
        }
    }

    public Material? Material
    {
        get
        {
            var m = Materials;
            return m.Length > 0 ? m[0] : null;
        }
        set
        {
            if (value == null) Materials = [];
            else
            {
                var m = Materials;
                if (m.Length == 0) Materials = [value];
                else m[0] = value;
            }
        }
    }

    /// <summary>Order among transparent things drawn by the same camera (higher later).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    private HostState? enabledIn;

    protected override void OnEnable() => (enabledIn = HostState.Now).Renderers.Add(this);

    protected override void OnDisable() => (enabledIn ?? HostState.Now).Renderers.Remove(this);
}
