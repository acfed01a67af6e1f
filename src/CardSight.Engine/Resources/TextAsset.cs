using System.Text;

namespace CardSight.Engine;

/// <summary>A text or binary resource (.txt, .json, .xml, .bytes).</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => text ??= Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');

    public override string ToString() => Text;
}
