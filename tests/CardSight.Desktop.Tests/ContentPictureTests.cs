using System.Numerics;
using CardSight.App;
using CardSight.Engine;
using CardSight.Tracking.Vision;

namespace CardSight.Desktop.Tests;

/// <summary>
/// Each content drawn on its printed card on the simulated desk, as the AR camera shows it, compared with a
/// committed picture. Set CARDSIGHT_UPDATE_REFERENCES=1 to write the pictures again after a deliberate change
/// (and look at every one before committing it).
/// </summary>
[Collection(WindowGroup.Name)]
public sealed class ContentPictureTests(WindowFixture window)
{
    // A channel counts as changed beyond 40 levels; at most 1.5 % of the picture may change, and the mean by 3 levels.
    private const int ChannelTolerance = 40;
    private const double ChangedShare = 0.015;
    private const double MeanTolerance = 3.0;

    private static readonly string Repository = FindRepository();

    public static TheoryData<string> Contents()
    {
        var data = new TheoryData<string>();
        foreach (var name in new LogNotTrackedEventsCommand()._markerNames) data.Add(name);
        return data;
    }

    private static string FindRepository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository not found");
    }

    [WindowTheory]
    [MemberData(nameof(Contents))]
    public void A_content_on_its_card_looks_as_its_reference_picture(string name)
    {
        using var host = window.NewHost(resourceRoot: Path.Combine(Repository, "assets", "Resources"));
        var camera = DeskCamera();
        var card = Card(name);
        var root = new SceneObject(EasyARLoadARContentCommand.ContentRootName);
        root.Transform.SetParent(card.Transform, false);
        var content = Resources.Load<Template>(EasyARLoadARContentCommand.ContentPathPrefix + name)!.Instantiate(root.Transform);
        content.Transform.LocalRotation = EasyARLoadARContentCommand.ContentTurn;
        // Past the entrance, into the idle loop: the same frame every run, the clock being the host's.
        host.Run(50);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        // Compared (and committed) at half size: the wood's grain makes full pictures large, and a content's
        // look lives in shapes and colours that half size keeps.
        var (halfWidth, halfHeight, half) = Half(shot);
        var png = Png.Encode(halfWidth, halfHeight, half, 3, System.IO.Compression.CompressionLevel.SmallestSize);
        File.WriteAllBytes(SceneKit.OutputPath("content-" + name + ".png"), png);

        var reference = Path.Combine(Repository, "tests", "CardSight.Desktop.Tests", "References", "Contents", name + ".png");
        if (Environment.GetEnvironmentVariable("CARDSIGHT_UPDATE_REFERENCES") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.WriteAllBytes(reference, png);
        }
        Assert.True(File.Exists(reference), $"no reference picture {reference}; the picture drawn is {SceneKit.OutputPath("content-" + name + ".png")}");
        var expected = Png.Decode(File.ReadAllBytes(reference));
        var actual = Png.Decode(png);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        long changed = 0;
        double sum = 0;
        for (var i = 0; i < expected.Rgba.Length; i += 4)
        {
            var worst = 0;
            for (var c = 0; c < 3; c++)
            {
                var d = Math.Abs(expected.Rgba[i + c] - actual.Rgba[i + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            if (worst > ChannelTolerance) changed++;
        }
        var pixels = expected.Width * expected.Height;
        var share = changed / (double)pixels;
        var mean = sum / (pixels * 3.0);
        Assert.True(share <= ChangedShare && mean <= MeanTolerance, $"{name}: {share:P2} of the pixels changed, mean difference {mean:0.00}; see {SceneKit.OutputPath("content-" + name + ".png")}");
        _ = camera;
    }

    private static (int Width, int Height, byte[] Rgb) Half(Texture2D shot)
    {
        var rgb = shot.GetRgb24();
        int w = shot.Width / 2, h = shot.Height / 2;
        var half = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                for (var c = 0; c < 3; c++)
                {
                    var a = (((2 * y) * shot.Width) + (2 * x)) * 3;
                    var b = a + (shot.Width * 3);
                    half[(((y * w) + x) * 3) + c] = (byte)((rgb[a + c] + rgb[a + 3 + c] + rgb[b + c] + rgb[b + 3 + c] + 2) / 4);
                }
            }
        }
        return (w, h, half);
    }

    /// <summary>The AR camera over the simulated desk's wood, looking down at the card from its lower edge.</summary>
    private static Camera DeskCamera()
    {
        var so = new SceneObject("ARCamera") { Tag = "MainCamera" };
        var cam = so.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.NearClipPlane = 0.01f;
        cam.ClearFlags = CameraClearMode.SolidColor;
        using var desk = new SimulatedDesk([], new SimulatedDeskOptions { Width = 540, Height = 960, Noise = 0, LightChanges = false, CameraPath = _ => new DeskCamera(new Vector2(0, 0), 320, 25) });
        var frame = desk.Read();
        var rgba = new byte[frame.Width * frame.Height * 4];
        for (int i = 0, j = 0; i < frame.Rgb.Length; i += 3, j += 4)
        {
            rgba[j] = frame.Rgb[i];
            rgba[j + 1] = frame.Rgb[i + 1];
            rgba[j + 2] = frame.Rgb[i + 2];
            rgba[j + 3] = 255;
        }
        cam.BackgroundTexture = new Texture2D(frame.Width, frame.Height, rgba, "desk");
        so.Transform.Position = new Vector3(0, 1.55f, -2.05f);
        so.Transform.LookAt(new Vector3(0, 0.3f, 0.1f));
        return cam;
    }

    /// <summary>The printed card lying on the desk: its face (the target's -z) up, its top away from the camera.</summary>
    private static SceneObject Card(string name)
    {
        var card = new SceneObject("ImageTarget");
        card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var face = new SceneObject("Face");
        face.Transform.SetParent(card.Transform, false);
        face.Transform.LocalScale = new Vector3(1f, 88f / 63f, 1f);
        face.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        var picture = Texture2D.LoadPng(Path.Combine(Repository, "assets", "Cards", name + ".png"));
        face.AddComponent<MeshRenderer>().SharedMaterial = new Material(Engine.Shader.UnlitName) { MainTexture = picture };
        return card;
    }
}
