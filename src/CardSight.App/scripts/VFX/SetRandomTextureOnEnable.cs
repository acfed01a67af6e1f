using CardSight.Engine;

namespace CardSight.App;

/// <summary>Puts one of several pictures, each equally likely, on its renderer each time it shows.</summary>
public sealed class SetRandomTextureOnEnable : Behaviour
{
    public string TextureName = "_MainTex";
    public List<Texture2D> Textures = [];

    protected override void Start() => Draw();

    protected override void OnEnable() => Draw();

    private void Draw()
    {
        var r = GetComponent<Renderer>();
        if (r?.Material is not { } m || Textures.Count == 0) return;
        m.SetTexture(TextureName, Textures[Random.Shared.Next(Textures.Count)]);
    }
}
