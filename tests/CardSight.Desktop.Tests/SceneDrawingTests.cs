/*
 * Draws small scenes in the shared window and judges the result by its pixels. Each test takes a
 * host from the window fixture, builds its scene with SceneKit, runs a few frames and then reads
 * back a screenshot or a render target. Expected colours follow from the material, light and
 * background values set in the test. The host has to exist before the scene is built, and the
 * frames must have run before the picture is read. The showcase test also saves its picture for a
 * person to look at.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Desktop.Tests;

[Collection(WindowGroup.Name)]
public sealed class SceneDrawingTests(WindowFixture window)
{
    /// <summary>
    /// In bytes this is (20, 23, 31), since 0.08, 0.09 and 0.12 × 255 give 20.4, 22.95 and 30.6.
    /// The dissolve test expects exactly that where the mesh is hidden.
    /// </summary>
    private static readonly Color Background = new(0.08f, 0.09f, 0.12f);

    [WindowFact]
    public void A_lit_sphere_is_bright_towards_the_light_and_dark_away_from_it()
    {
        using var host = window.NewHost();
        var cam = SceneKit.Camera(Background, new Vector3(0, 0, -4));
        RenderSettings.AmbientMode = AmbientMode.Flat;
        // Flat ambient of 0.1 gives 0.1 × 255 = 25.5 on a white surface, which is the 26 expected
        // on the unlit side.
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);
        // The light shines along +X, so the sphere's left side (seen from the camera) faces it.
        SceneKit.Sun(new Vector3(0, 90, 0)).Color = Color.White;
        var sphere = SceneKit.Primitive(PrimitiveType.Sphere, new Material(Engine.Shader.LitName) { Color = Color.White }, Vector3.Zero, 2f);
        host.Run(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        // The two sample points mirror each other across the sphere's centre, so only the light's
        // direction can make them differ. Projecting them through the camera avoids fixed pixel
        // positions.
        var left = cam.WorldToScreenPoint(new Vector3(-0.8f, 0, -0.3f));
        var right = cam.WorldToScreenPoint(new Vector3(0.8f, 0, -0.3f));
        var lit = SceneKit.Pixel(shot, (int)left.X, (int)left.Y);
        var dark = SceneKit.Pixel(shot, (int)right.X, (int)right.Y);
        Assert.True(lit.R > 180, $"the side facing the light should be bright, was {lit}");
        SceneKit.AssertColor((26, 26, 26), dark, tolerance: 6, where: "on the side away from the light (ambient only)");
        _ = sphere;
    }

    [WindowTheory]
    [InlineData(0f, false)]
    [InlineData(5f, true)]
    public void Dissolve_shows_the_mesh_only_within_the_distance(float distance, bool visible)
    {
        using var host = window.NewHost();
        SceneKit.Camera(Background, new Vector3(0, 0, -4));
        var material = new Material(Engine.Shader.DissolveName) { Color = new Color(1, 1, 0) };
        material.SetFloat("_Distance", distance);
        // The dissolve is centred on the origin, where the cube stands. A distance of 0 therefore
        // leaves nothing visible at the centre, and 5 reaches well past the cube.
        material.SetVector("_Offset", Vector4.Zero);
        material.SetFloat("_Scale", 1f);
        RenderSettings.AmbientMode = AmbientMode.Flat;
        // White ambient and no lamp leave the material's yellow undimmed, so the visible case can
        // expect a plain (255, 255, 0).
        RenderSettings.AmbientLight = Color.White;
        SceneKit.Primitive(PrimitiveType.Cube, material, Vector3.Zero, 1.5f);
        host.Run(2);
        // The window is 540×960, so this is its middle pixel, where the camera looks straight at
        // the cube.
        var centre = SceneKit.Pixel(ScreenCapture.CaptureScreenshotAsTexture(), 270, 480);
        if (visible) SceneKit.AssertColor((255, 255, 0), centre, tolerance: 4, where: "at the centre (dissolved in)");
        else SceneKit.AssertColor((20, 23, 31), centre, tolerance: 2, where: "at the centre (dissolved out)");
    }

    [WindowTheory]
    [InlineData(0f, 1f, 255, 0)]
    [InlineData(0.5f, 1f, 0, 255)]
    [InlineData(0f, 2f, 0, 255)]
    [InlineData(0.5f, 2f, 255, 0)]
    public void Texture_offset_and_scale_move_and_tile_the_picture(float offsetX, float scaleX, int red, int blue)
    {
        using var host = window.NewHost();
        SceneKit.Camera(Background, new Vector3(0, 0, -5));
        // Left half red, right half blue.
        var tex = new Texture2D(4, 1);
        // Two texels per colour keep the sample away from the seam even if neighbours are blended:
        // u = 0.35 is 1.4 texels in, between the centres of texels 0 and 1, both red.
        for (var x = 0; x < 4; x++) tex.SetPixel(x, 0, x < 2 ? Color.Red : Color.Blue);
        tex.Apply();
        var m = new Material(Engine.Shader.UnlitName) { MainTexture = tex, MainTextureOffset = new Vector2(offsetX, 0), MainTextureScale = new Vector2(scaleX, 1) };
        var quad = SceneKit.Primitive(PrimitiveType.Quad, m, Vector3.Zero, 1f);
        // Replaces the uniform scale given above. The quad now spans x from -2 to 2, so the point
        // x = -0.6 sampled below lies at u = (-0.6 + 2) / 4 = 0.35.
        quad.Transform.LocalScale = new Vector3(4, 4, 1);
        var cam = Camera.Main!;
        host.Run(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        // At u = 0.35 of the quad: u × scale + offset picks the half (0.35 red, 0.85 and 0.7 blue, 1.2 wraps to red).
        var p = cam.WorldToScreenPoint(new Vector3(-0.6f, 0, 0));
        var at = SceneKit.Pixel(shot, (int)p.X, (int)p.Y);
        Assert.True(Math.Abs(at.R - red) < 40 && Math.Abs(at.B - blue) < 40, $"expected red {red} blue {blue}, got {at}");
    }

    [WindowFact]
    public void A_camera_renders_into_a_720x1280_target_that_reads_back_upright()
    {
        using var host = window.NewHost();
        var cam = SceneKit.Camera(new Color(0, 0, 1), new Vector3(0, 0, -5));
        // A red quad over the top half of the view only: read-back rows must come out top first.
        var quad = SceneKit.Primitive(PrimitiveType.Quad, new Material(Engine.Shader.UnlitName) { Color = Color.Red }, new Vector3(0, 2, 0), 1f);
        // Four units high and centred at y = 2, the quad reaches from y = 0, the middle of the
        // view, upwards. Its width of 20 leaves no blue at the sides.
        quad.Transform.LocalScale = new Vector3(20, 4, 1);
        host.Run(1);
        var target = new RenderTexture(720, 1280);
        cam.TargetTexture = target;
        // Draws into the target at once, outside the frame loop, so the pixels can be read
        // straight afterwards.
        cam.Render();
        // ReadPixels takes its data from the active render texture, so the target must be made
        // active before the call.
        RenderTexture.Active = target;
        var image = new Texture2D(720, 1280, TextureFormat.RGB24, false);
        image.ReadPixels(new Rect(0, 0, 720, 1280), 0, 0);
        image.Apply();
        // The target is unhooked from both the active slot and the camera before it is released,
        // so neither still refers to it afterwards.
        RenderTexture.Active = null;
        cam.TargetTexture = null;
        target.Release();

        SceneKit.AssertColor((255, 0, 0), SceneKit.Pixel(image, 360, 100), where: "near the top");
        SceneKit.AssertColor((0, 0, 255), SceneKit.Pixel(image, 360, 1200), where: "near the bottom");
        // Encoding and decoding again checks that the PNG keeps the target's size and does not
        // swap width and height.
        var png = Png.Decode(image.EncodeToPng());
        Assert.Equal((720, 1280), (png.Width, png.Height));
    }

    [WindowFact]
    public void A_mesh_with_more_vertices_than_16_bit_indices_reach_is_drawn_whole()
    {
        using var host = window.NewHost();
        SceneKit.Camera(Background, new Vector3(0, 0, -5));
        // A 300×300 grid (90,601 vertices) spanning the view; its last rows lie beyond index 65,535.
        const int n = 300;
        // Each row holds 301 vertices, so index 65,535 falls in row 217, at about y = 1.8.
        // Everything above that needs wider indices.
        var verts = new Vector3[(n + 1) * (n + 1)];
        // Vertices are stored row by row from the bottom up, at index y × 301 + x. The triangle
        // loop below relies on this layout.
        for (var y = 0; y <= n; y++)
            for (var x = 0; x <= n; x++) verts[(y * (n + 1)) + x] = new Vector3((x / (float)n * 8) - 4, (y / (float)n * 8) - 4, 0);
        var tris = new List<int>();
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var a = (y * (n + 1)) + x;
                // Two triangles make up each cell, both wound clockwise as the camera sees them.
                // For the first cell they are 0, 301, 1 and 1, 301, 302.
                tris.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        }
        // The texture coordinates all stay at zero, as the material has a plain colour, but there
        // is one for each vertex.
        var mesh = new Mesh { Vertices = verts, Uv = new Vector2[verts.Length] };
        mesh.Triangles = [.. tris];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var so = new SceneObject("Grid");
        so.AddComponent<MeshFilter>().SharedMesh = mesh;
        so.AddComponent<MeshRenderer>().SharedMaterial = new Material(Engine.Shader.UnlitName) { Color = Color.Green };
        host.Run(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        SceneKit.AssertColor((0, 255, 0), SceneKit.Pixel(shot, 270, 200), where: "in the grid's upper part (its last vertices)");
        SceneKit.AssertColor((0, 255, 0), SceneKit.Pixel(shot, 270, 760), where: "in the grid's lower part (its first vertices)");
    }

    [WindowFact]
    public void Orientation_requests_resize_the_window_and_the_screen_reports_them()
    {
        using var host = window.NewHost();
        SceneKit.Camera(Background, new Vector3(0, 0, -5));
        host.Screen.RequestOrientation(ScreenOrientation.LandscapeLeft);
        // From the frame that applies the request on, the screen reports the new size: never the old one again.
        var seen = new List<(int, int, ScreenOrientation)>();
        // Every step is recorded rather than only the last, so a single frame that still reports
        // the old size fails the test.
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            seen.Add((host.Screen.Width, host.Screen.Height, host.Screen.Orientation));
        }
        Assert.All(seen, s => Assert.Equal((960, 540, ScreenOrientation.LandscapeLeft), s));
        // The captured picture must have turned too, which shows that the drawn surface follows
        // the reported size.
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        host.Screen.RequestOrientation(ScreenOrientation.Portrait);
        // On the way back only the settled state is checked, after three frames.
        host.Run(3);
        Assert.Equal((540, 960, ScreenOrientation.Portrait), (host.Screen.Width, host.Screen.Height, host.Screen.Orientation));
    }

    /// <summary>The scene for looking at: every kind of 3D content at once, with an overlay text line.</summary>
    [WindowFact]
    public void Showcase_scene_draws_meshes_lines_trails_particles_and_text()
    {
        using var host = window.NewHost();
        var cam = SceneKit.Camera(Background, new Vector3(0, 2.2f, -6));
        cam.Transform.LookAt(new Vector3(0, 0.3f, 0));
        RenderSettings.AmbientMode = AmbientMode.Skybox;
        RenderSettings.AmbientSkyColor = new Color(0.45f, 0.5f, 0.6f);
        RenderSettings.AmbientGroundColor = new Color(0.15f, 0.12f, 0.1f);
        SceneKit.Sun(new Vector3(50, -30, 0));
        var checker = new Texture2D(8, 8);
        // The parity of x + y picks the colour: (0, 0) is even and light, (1, 0) is odd and dark.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) checker.SetPixel(x, y, ((x + y) & 1) == 0 ? new Color(0.9f, 0.9f, 0.85f) : new Color(0.35f, 0.5f, 0.45f));
        checker.Apply();
        // A texture scale of 2 repeats the 8×8 pattern twice along each axis, giving 16 squares a
        // side.
        var floor = new Material(Engine.Shader.LitName) { MainTexture = checker, MainTextureScale = new Vector2(2, 2) };
        SceneKit.Primitive(PrimitiveType.Plane, floor, new Vector3(0, -1, 0), 0.6f);
        SceneKit.Primitive(PrimitiveType.Sphere, new Material(Engine.Shader.LitName) { Color = new Color(0.95f, 0.45f, 0.3f) }, new Vector3(-1.6f, 0, 0));
        SceneKit.Primitive(PrimitiveType.Cube, new Material(Engine.Shader.LitName) { Color = new Color(0.3f, 0.6f, 0.95f) }, new Vector3(0, 0, 0.5f)).Transform.EulerAngles = new Vector3(20, 35, 0);
        SceneKit.Primitive(PrimitiveType.Capsule, new Material(Engine.Shader.LitName) { Color = new Color(0.6f, 0.85f, 0.4f) }, new Vector3(1.6f, 0, 0), 0.6f);
        SceneKit.Primitive(PrimitiveType.Torus, new Material(Engine.Shader.LitName) { Color = new Color(0.95f, 0.8f, 0.3f) }, new Vector3(-0.8f, 1.6f, 0.5f), 1.4f).Transform.EulerAngles = new Vector3(60, 0, 0);
        SceneKit.Primitive(PrimitiveType.Cone, new Material(Engine.Shader.LitName) { Color = new Color(0.8f, 0.5f, 0.9f) }, new Vector3(0.9f, 1.4f, 0.5f));
        SceneKit.Primitive(PrimitiveType.Cylinder, new Material(Engine.Shader.LitName) { Color = new Color(0.7f, 0.7f, 0.75f) }, new Vector3(2.2f, 0.2f, 2.5f), 0.5f);
        var dissolve = new Material(Engine.Shader.DissolveName) { Color = new Color(0.4f, 0.9f, 0.9f) };
        dissolve.SetFloat("_Distance", 0.95f);
        // The dissolve centre shares the sphere's x and z but lies 0.75 below its middle (2.4 -
        // 1.65), so the effect is lopsided on the sphere rather than even all round.
        dissolve.SetVector("_Offset", new Vector4(0.2f, 1.65f, 3f, 0));
        dissolve.SetColor("_DissolveColor", new Color(1, 0.3f, 0.1f));
        SceneKit.Primitive(PrimitiveType.Sphere, dissolve, new Vector3(0.2f, 2.4f, 3f), 1.5f);

        var ring = new SceneObject("Ring").AddComponent<LineRenderer>();
        ring.UseWorldSpace = true;
        // Point 64 would fall on point 0 again, so the loop closes the last gap instead of a
        // repeated point.
        ring.Loop = true;
        ring.PositionCount = 64;
        for (var i = 0; i < 64; i++)
        {
            var (s, c) = MathF.SinCos(i / 64f * MathF.Tau);
            // The points lie on a circle of radius 2.6; i = 16 is a quarter turn and gives (2.6,
            // -0.95, 0). The height is 0.05 above the floor at -1, so the line is not hidden in
            // it.
            ring.SetPosition(i, new Vector3(2.6f * s, -0.95f, 2.6f * c));
        }
        ring.StartWidth = ring.EndWidth = 0.06f;
        ring.StartColor = new Color(1, 0.9f, 0.2f);
        ring.EndColor = new Color(1, 0.2f, 0.6f);
        ring.SharedMaterial = new Material(Engine.Shader.UnlitName);

        var comet = new SceneObject("Comet");
        var trail = comet.AddComponent<TrailRenderer>();
        trail.StartWidth = 0.25f;
        trail.StartColor = new Color(0.4f, 0.9f, 1f);
        trail.SharedMaterial = new Material(Engine.Shader.UnlitName);
        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(1.6f, 0.7f, 0);
        // Pitching by -90 degrees turns the object's forward axis straight up.
        sparks.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartSpeed = 2f;
        ps.StartLifetime = 1.2f;
        ps.StartSize = 0.25f;
        ps.EmissionRate = 40;
        ps.GravityModifier = 0.2f;
        ps.StartColor = new Color(1f, 0.85f, 0.3f);
        // The end colour has an alpha of 0, so sparks fade out over their life instead of
        // vanishing at full strength.
        ps.ColorOverLifetimeEnd = new Color(1, 0.2f, 0.1f, 0);
        ps.SizeOverLifetimeEnd = 0.3f;

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var label = new SceneObject("Label");
        var rt = label.AddComponent<RectTransform>();
        rt.SetParent(canvasObject.Transform, false);
        // Both anchors sit on the canvas's top edge and span its width. With the pivot at top
        // centre, the size of -80 leaves 40 units free at each side, and the label hangs 60 units
        // below the edge.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-80, 200);
        rt.AnchoredPosition = new Vector2(0, -60);
        var text = label.AddComponent<Text>();
        // The dash and the Cyrillic letters make the text need glyphs beyond plain ASCII.
        text.Value = "CardSight 3D — Привет, мир!";
        text.FontSize = 64;
        text.Alignment = TextAnchor.UpperCenter;
        text.Color = Color.White;

        for (var f = 0; f < 45; f++)
        {
            var t = f / 30f;
            // The comet is moved before each step so that the trail has a new place to record. Its
            // time comes from the loop index, from 0 to 44 / 30, about 1.47, which makes the path
            // the same in every run; it starts at (2.5, 1.1, 1.5).
            comet.Transform.Position = new Vector3(2.5f * MathF.Cos(t * 2.5f), 1.1f + (0.4f * MathF.Sin(t * 5f)), 1.5f + (1.2f * MathF.Sin(t * 2.5f)));
            host.Step();
        }
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        File.WriteAllBytes(SceneKit.OutputPath("scene3d.png"), shot.EncodeToPng());
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // Forty sparks a second, each living 1.2 seconds, level off near 48, so a count above 20
        // leaves room for the start-up.
        Assert.True(ps.ParticleCount > 20, $"the particle system should be emitting, had {ps.ParticleCount}");
        Assert.True(trail.PositionCount > 5, $"the trail should have points, had {trail.PositionCount}");
    }
}
