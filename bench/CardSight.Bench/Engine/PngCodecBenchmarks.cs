using BenchmarkDotNet.Attributes;
using CardSight.Engine;
using StbImageWriteSharp;

namespace CardSight.Bench.Engine;

/// <summary>
/// Decoding a card picture (744×1039 RGB) and encoding a 540×960 RGBA screen picture. Decoding is the
/// stb port's (it beat the engine's own decoder, 9.9 ms against 14.9 ms and 3.0 MB against 7.8 MB
/// allocated, measured side by side before the switch); encoding stays the engine's while it beats the
/// stb writer, which these two encode methods keep checking.
/// </summary>
[MemoryDiagnoser]
public class PngCodecBenchmarks
{
    private byte[] card = null!;
    private byte[] screen = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "assets", "Cards"))) root = Path.GetDirectoryName(root)!;
        card = File.ReadAllBytes(Path.Combine(root, "assets", "Cards", "aid_band.png"));
        var (_, _, rgba) = Png.Decode(card);
        screen = new byte[540 * 960 * 4];
        for (var i = 0; i < screen.Length; i++) screen[i] = rgba[i % rgba.Length];
    }

    [Benchmark]
    public int Decode() => Picture.Decode(card).Rgba.Length;

    [Benchmark(Baseline = true)]
    public int EncodeEngine() => Png.Encode(540, 960, screen, 4).Length;

    [Benchmark]
    public long EncodeStb()
    {
        using var s = new MemoryStream();
        new ImageWriter().WritePng(screen, 540, 960, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s);
        return s.Length;
    }
}
