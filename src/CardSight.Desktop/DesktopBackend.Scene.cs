/*
 * Draws one camera's view through raylib and its rlgl layer. DrawCamera sets the viewport and
 * matrices, then draws in a fixed order: background, opaque meshes, world canvases, transparent
 * meshes, then lines, trails and particles, and last the UI lists bound to that camera.
 * PrepareShaders must run before the meshes, as it sets the values they share. The scratch lists
 * and strip arrays are fields reused from call to call, so these methods must not run nested or on
 * two threads at once.
 */
using System.Numerics;
using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>The 3D part of a camera's drawing.</summary>
public sealed partial class DesktopBackend
{
    /// <summary>
    /// These are rlgl's own numbers for primitive kinds, which Begin takes as plain integers.
    /// </summary>
    private const int RlTriangles = 4;
    private const int RlQuads = 7;

    private readonly List<KeyValuePair<string, float>> globalFloats = [];
    private readonly List<KeyValuePair<string, Vector4>> globalVectors = [];
    /// <summary>
    /// Holds squared distances: they sort in the same order as real ones and save a square root.
    /// </summary>
    private readonly List<(float Distance, Renderer Renderer)> transparent = [];
    private readonly List<Renderer> renderersCopy = [];
    private readonly List<KeyValuePair<string, float>> materialFloats = [];
    private readonly List<KeyValuePair<string, Vector4>> materialVectors = [];
    /// <summary>
    /// The three strip arrays are parallel, one index per ribbon point, and grow together in
    /// EnsureStrip. They may be longer than the current ribbon, so only the first count entries are
    /// valid.
    /// </summary>
    private Vector3[] stripPoints = new Vector3[64];
    private float[] stripWidths = new float[64];
    private Rl.Color[] stripColors = new Rl.Color[64];

    /// <summary>Draws one camera into the current target (window frame or render texture) of the given size.</summary>
    private unsafe void DrawCamera(Engine.Camera cam, int targetW, int targetH)
    {
        var px = cam.PixelRect;
        // The size is kept at one pixel or more, so the aspect division in DrawBackground never
        // meets a zero height.
        int vx = (int)MathF.Round(px.X), vy = (int)MathF.Round(px.Y), vw = Math.Max(1, (int)MathF.Round(px.Width)), vh = Math.Max(1, (int)MathF.Round(px.Height));
        var full = vx == 0 && vy == 0 && vw == targetW && vh == targetH;
        // rlgl queues vertices and draws them later, so whatever is pending must be flushed before
        // the scissor, viewport or matrices change, or it would be drawn with the new state.
        Rl.Rlgl.DrawRenderBatchActive();
        if (!full) Rl.Raylib.BeginScissorMode(vx, vy, vw, vh);
        // The clear obeys the scissor, so a partial viewport clears just its own area. Other clear
        // modes leave the target as it is, which lets this camera draw over an earlier one.
        switch (cam.ClearFlags)
        {
            case CameraClearMode.SolidColor:
                Rl.Raylib.ClearBackground(ToRl(cam.BackgroundColor with { A = 1f }));
                break;
            case CameraClearMode.Depth:
                ClearDepth();
                break;
        }
        if (cam.BackgroundTexture is { } bg) DrawBackground(bg, vx, vy, vw, vh);

        // Our view space is x right, y up, z forward, the same handedness as GL's clip space, so no mirror is needed.
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        Rl.Rlgl.DrawRenderBatchActive();
        // PixelRect counts y from the top and GL from the bottom. In a target 720 high, a view
        // with vy 0 and vh 360 gets y = 720 - 360 = 360, the upper half.
        Rl.Rlgl.Viewport(vx, targetH - (vy + vh), vw, vh);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        // The projection is pushed here and popped after the particles; the model-view matrix is
        // simply reset to identity at the end.
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf((float*)&proj);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf((float*)&view);
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.DisableBackfaceCulling();

        PrepareShaders(cam);
        var camPos = cam.Transform.Position;
        transparent.Clear();
        renderersCopy.Clear();
        // A snapshot, walked twice below, so both passes see the same renderers even if the live
        // list changes. It is cleared at the end so as not to hold on to them.
        renderersCopy.AddRange(Renderer.AllEnabled);
        foreach (var r in renderersCopy)
        {
            if (!Visible(r, cam)) continue;
            if (r is MeshRenderer mr)
            {
                // Opaque meshes are drawn at once and fill the depth buffer; transparent ones
                // wait, because blending needs what lies behind them to be drawn first.
                if (IsTransparent(mr)) transparent.Add((Vector3.DistanceSquared(mr.Bounds.Center, camPos), mr));
                else DrawMeshRenderer(mr);
            }
        }
        // A world-space canvas is scene content: every camera that sees its layer draws it (its camera only receives events).
        foreach (var list in uiLists)
            if (list.RenderMode == RenderMode.WorldSpace && list.Canvas != null && (cam.CullingMask & (1 << list.Canvas.SceneObject.Layer)) != 0) DrawWorldCanvas(list);
        // Farthest first: squared distances 4, 25 and 9 are drawn as 25, 9, 4.
        transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, r) in transparent) DrawMeshRenderer((MeshRenderer)r);

        // Lines, trails and particles blend over the opaque scene without writing depth.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthMask();
        foreach (var r in renderersCopy)
        {
            if (!Visible(r, cam)) continue;
            switch (r)
            {
                case LineRenderer lr: DrawLine(lr, camPos); break;
                case TrailRenderer tr: DrawTrail(tr, camPos); break;
                case Engine.ParticleSystem ps: DrawParticles(ps, cam); break;
            }
        }
        // The ribbons and particles may still be queued, so they are flushed while the depth test
        // is on and depth writes are off.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        // The UI lists below are scaled to the whole target, not to the camera's rectangle, so the
        // viewport and scissor are opened up first.
        Rl.Rlgl.Viewport(0, 0, targetW, targetH);
        if (!full) Rl.Raylib.EndScissorMode();

        foreach (var list in uiLists)
        {
            if (list.RenderMode != RenderMode.ScreenSpaceCamera || !BelongsTo(list, cam)) continue;
            // Scales list units to target pixels: a list 960 wide on a target 1920 wide gives 2.
            // The lower limit of 1 avoids dividing by zero.
            DrawUiList(list, (float)targetW / Math.Max(1, list.Width), (float)targetH / Math.Max(1, list.Height));
        }
        renderersCopy.Clear();
    }

    /// <summary>
    /// A list without a camera of its own belongs to the main camera.
    /// </summary>
    private static bool BelongsTo(UIDrawList list, Engine.Camera cam) => (list.Camera ?? Engine.Camera.Main) == cam;

    // Renderers of another host's scene (tests run several hosts in one process) are not this camera's.
    private static bool Visible(Renderer r, Engine.Camera cam) =>
        r.IsActiveAndEnabled && !r.IsDestroyed && (cam.CullingMask & (1 << r.SceneObject.Layer)) != 0 && r.SceneObject.Scene == cam.SceneObject.Scene;

    /// <summary>
    /// One material with an alpha under 0.999 sends the whole renderer to the sorted pass; the
    /// small margin lets a value such as 0.9995 count as opaque. Only the material colour is looked
    /// at, not the texture's alpha.
    /// </summary>
    private static bool IsTransparent(MeshRenderer r)
    {
        foreach (var m in r.SharedMaterials)
            if (m != null && m.Color.A < 0.999f) return true;
        return false;
    }

    /// <summary>The picture fills the viewport, cropped to keep its aspect (as a phone shows its camera).</summary>
    private void DrawBackground(Engine.Texture2D bg, int x, int y, int w, int h)
    {
        var tex = gpu.Texture(bg);
        float sw = bg.Width, sh = bg.Height;
        var target = (float)w / h;
        var source = sw / sh;
        Rl.Rectangle src;
        if (source > target)
        {
            // The picture is too wide, so its sides are cut. For 1920 by 1080 shown in 1080 by
            // 1920, target is 0.5625, cw is 607.5 and the cut starts at x = 656.25.
            var cw = sh * target;
            src = new Rl.Rectangle((sw - cw) / 2, 0, cw, sh);
        }
        else
        {
            // The picture is too tall, so top and bottom are cut. For 640 by 480 shown in 1280 by
            // 720, ch is 360 and the cut starts at y = 60.
            var ch = sw / target;
            src = new Rl.Rectangle(0, (sh - ch) / 2, sw, ch);
        }
        Rl.Raylib.DrawTexturePro(tex, src, new Rl.Rectangle(x, y, w, h), Vector2.Zero, 0, new Rl.Color(255, 255, 255, 255));
        // DrawTexturePro only queues its quad; the flush draws it before DrawCamera loads the 3D
        // matrices.
        Rl.Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Runs once per camera, since the view position and the key light follow the camera. It fills
    /// in all programs in the table, whether or not a mesh uses them this time.
    /// </summary>
    private void PrepareShaders(Engine.Camera cam)
    {
        var ct = cam.Transform;
        // The contents' key light comes from above the viewer's left shoulder, whatever the card's pose.
        var key = Vector3.Normalize((ct.Forward * 0.55f) - (ct.Up * 0.75f) + (ct.Right * 0.35f));
        var light = Light.Main;
        // Without a main light the colour is zero, so the downward direction is just a valid unit
        // vector for the shader.
        var dir = light != null ? Vector3.Normalize(light.Direction) : new Vector3(0, -1, 0);
        var lc = light != null ? light.Color.ToVector4() * light.Intensity : Vector4.Zero;
        var k = RenderSettings.AmbientIntensity;
        Engine.Shader.CopyGlobals(globalFloats, globalVectors);
        foreach (var p in shaders.Values)
        {
            p.Set("uLightDir", dir);
            p.Set("uLightColor", new Vector3(lc.X, lc.Y, lc.Z));
            p.Set("uAmbientSky", Rgb(RenderSettings.AmbientSkyColor) * k);
            p.Set("uAmbientEquator", Rgb(RenderSettings.AmbientEquatorColor) * k);
            p.Set("uAmbientGround", Rgb(RenderSettings.AmbientGroundColor) * k);
            p.Set("uAmbientFlat", RenderSettings.AmbientMode == AmbientMode.Flat ? 1 : 0);
            p.Set("uViewPos", ct.Position);
            p.Set("uKeyDir", key);
            // Globals that mean "no change" unless a content sets them.
            p.Set("GlobalAlpha", 1f);
            p.Set("GlobalLerp", 1f);
            p.Set("AddColor", Vector4.Zero);
            p.Set("Wireframe_Offset", 0f);
            // Globals go after the neutral values and so replace them: a content that sets
            // GlobalAlpha to 0.5 wins over the 1 above, and once that global is gone the next call
            // brings back 1.
            foreach (var kv in globalFloats) p.Set(kv.Key, kv.Value);
            foreach (var kv in globalVectors) p.Set(kv.Key, kv.Value);
        }
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Each non-null material draws all parts of the mesh, so two materials on a mesh of three
    /// parts make six draws.
    /// </summary>
    private unsafe void DrawMeshRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh == null) return;
        var parts = gpu.Mesh(mesh);
        if (parts.Length == 0) return;
        // Numerics keeps the translation in the last row, while raylib's matrix expects it in the
        // last column, hence the transpose. MultMatrixf reads its floats column by column and so
        // takes Numerics matrices as they are.
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix);
        foreach (var m in r.SharedMaterials)
        {
            if (m == null) continue;
            // An unknown shader name falls back to the lit program, which must therefore be in the
            // table.
            var p = shaders.TryGetValue(m.Shader.Name, out var sp) ? sp : shaders[Engine.Shader.LitName];
            // Properties of the previous material must not leak into this one, so defaults go first.
            p.Set("_Distance", m.GetFloat("_Distance"));
            p.Set("_Scale", m.GetFloat("_Scale"));
            p.Set("_Dissolve", m.GetFloat("_Dissolve"));
            p.Set("_DissolveColorAlpha", m.GetFloat("_DissolveColorAlpha"));
            p.Set("_LineSize", m.GetFloat("_LineSize"));
            p.Set("_Offset", m.GetVector("_Offset"));
            p.Set("_DissolveColor", m.GetVector("_DissolveColor"));
            p.Set("_RimColor", m.GetVector("_RimColor"));
            p.Set("_RimPower", m.GetFloat("_RimPower"));
            p.Set("_Unlit", m.GetFloat("_Unlit"));
            m.GetFloats(materialFloats);
            m.GetVectors(materialVectors);
            // The material's own values go last, so they override both the defaults above and any
            // global of the same name set in PrepareShaders.
            foreach (var kv in materialFloats) p.Set(kv.Key, kv.Value);
            foreach (var kv in materialVectors) p.Set(kv.Key, kv.Value);
            var scale = m.MainTextureScale;
            var offset = m.MainTextureOffset;
            // Packs the scale into x and y and the offset into z and w.
            p.Set("uTexST", new Vector4(scale.X, scale.Y, offset.X, offset.Y));
            // Taken by reference, so the tint and texture are written to the program's own
            // material. Map 0 is raylib's albedo map.
            ref var mat = ref p.Material;
            mat.Maps[0].Color = ToRl(m.Color);
            // A plain white texture leaves the material's colour unchanged where there is no
            // picture.
            var tex = m.MainTexture is { } t ? gpu.Texture(t) : gpu.White;
            mat.Maps[0].Texture = tex;
            // Offsets and scales tile the picture (scrolling textures), so meshes sample it repeated.
            Rl.Raylib.SetTextureWrap(tex, Rl.TextureWrap.Repeat);
            foreach (var part in parts) Rl.Raylib.DrawMesh(part, mat, model);
            // Wrap is a state of the texture, not of the draw, so it is put back for other users
            // of the same picture. DrawMesh draws immediately, so nothing queued still needs the
            // repeat.
            Rl.Raylib.SetTextureWrap(tex, Rl.TextureWrap.Clamp);
        }
    }

    /// <summary>
    /// Grows to at least double, so a slowly growing trail does not reallocate each time: from 64,
    /// asking for 65 gives 128 and asking for 200 gives 200. The old contents are dropped, so call
    /// it before filling the arrays.
    /// </summary>
    private void EnsureStrip(int n)
    {
        if (stripPoints.Length >= n) return;
        var size = Math.Max(n, stripPoints.Length * 2);
        stripPoints = new Vector3[size];
        stripWidths = new float[size];
        stripColors = new Rl.Color[size];
    }

    private void DrawLine(LineRenderer lr, Vector3 camPos)
    {
        var n = lr.PositionCount;
        if (n < 2) return;
        // A loop repeats its first point at the end through i % n: four points give five strip
        // points, with t running 0, 0.25, 0.5, 0.75, 1. At least two points are needed, or count -
        // 1 would be zero.
        var count = lr.Loop ? n + 1 : n;
        EnsureStrip(count);
        var tint = LineTint(lr);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)(count - 1);
            stripPoints[i] = lr.GetWorldPosition(i % n);
            stripWidths[i] = lr.WidthAt(t);
            stripColors[i] = ToRl(lr.ColorAt(t) * tint);
        }
        DrawStrip(stripPoints.AsSpan(0, count), stripWidths, stripColors, camPos, Texture(lr));
    }

    private void DrawTrail(TrailRenderer tr, Vector3 camPos)
    {
        var n = tr.PositionCount;
        if (n < 1) return;
        EnsureStrip(n + 1);
        var head = tr.Transform.Position;
        // The newest recorded point is at n - 1, and the object's present position is added as the
        // head unless it equals that point. Three points and a moved object give four; one point
        // with the object still on it gives one, and nothing is drawn.
        var count = tr.GetPosition(n - 1) == head ? n : n + 1;
        if (count < 2) return;
        var tint = LineTint(tr);
        for (var i = 0; i < count; i++)
        {
            // Width and colour run from the head (start) to the oldest point (end).
            var age = i >= n ? 0f : tr.AgeFraction(i);
            stripPoints[i] = i >= n ? head : tr.GetPosition(i);
            stripWidths[i] = MathUtil.Lerp(tr.StartWidth, tr.EndWidth, age) * tr.WidthMultiplier;
            stripColors[i] = ToRl(Engine.Color.Lerp(tr.StartColor, tr.EndColor, age) * tint);
        }
        DrawStrip(stripPoints.AsSpan(0, count), stripWidths, stripColors, camPos, Texture(tr));
    }

    /// <summary>
    /// A renderer without a material keeps its own colours, as white changes nothing.
    /// </summary>
    private static Engine.Color LineTint(Renderer r) => r.SharedMaterial?.Color ?? Engine.Color.White;

    private uint Texture(Renderer r) => r.SharedMaterial?.MainTexture is { } t ? gpu.Texture(t).Id : gpu.White.Id;

    /// <summary>A ribbon through the points that always turns its face to the camera.</summary>
    private static void DrawStrip(ReadOnlySpan<Vector3> pts, float[] widths, Rl.Color[] colors, Vector3 camPos, uint texture)
    {
        // Makes room for the whole ribbon before Begin, flushing the batch if needed. The n points
        // make n - 1 quads of four vertices, so n * 4 is enough. The caller must pass two points
        // or more, since pts[1] is read and u is divided by n - 1.
        Rl.Rlgl.CheckRenderBatchLimit(pts.Length * 4);
        BeginTextured(RlQuads, texture);
        Vector3 prevL = default, prevR = default;
        for (var i = 0; i < pts.Length; i++)
        {
            // The ends use their one neighbour; inner points use the line between both neighbours,
            // so the two quads that meet there share one edge and leave no gap.
            var tangent = i == 0 ? pts[1] - pts[0] : i == pts.Length - 1 ? pts[i] - pts[i - 1] : pts[i + 1] - pts[i - 1];
            var side = Vector3.Cross(tangent, camPos - pts[i]);
            // The cross product vanishes when neighbouring points coincide or the ribbon runs
            // straight at the camera. Normalizing it would give NaN, so a fixed sideways axis
            // stands in.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            var half = side * (widths[i] * 0.5f);
            var l = pts[i] - half;
            var r = pts[i] + half;
            if (i > 0)
            {
                // The texture is spread by point index, not by length: with five points the second
                // quad covers u from 0.25 to 0.5.
                float u0 = (i - 1) / (float)(pts.Length - 1), u1 = i / (float)(pts.Length - 1);
                Vertex(prevL, colors[i - 1], u0, 0);
                Vertex(prevR, colors[i - 1], u0, 1);
                Vertex(r, colors[i], u1, 1);
                Vertex(l, colors[i], u1, 0);
            }
            prevL = l;
            prevR = r;
        }
        Rl.Rlgl.End();
        // Back to the default texture, so shapes queued later do not pick up this one.
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Starts immediate-mode primitives with a texture. A change of primitive kind resets the batch's
    /// texture to the default, so the texture is set again after the begin.
    /// </summary>
    private static void BeginTextured(int mode, uint texture)
    {
        Rl.Rlgl.SetTexture(texture);
        Rl.Rlgl.Begin(mode);
        Rl.Rlgl.SetTexture(texture);
    }

    /// <summary>
    /// Colour and texture coordinates come first, because Vertex3f emits the vertex with whatever
    /// values are current.
    /// </summary>
    private static void Vertex(Vector3 p, Rl.Color c, float u, float v)
    {
        Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Draws each particle as a square spanned by the camera's right and up axes, so it faces the
    /// viewer. Particles are drawn in the order they are stored, without sorting by depth.
    /// </summary>
    private void DrawParticles(Engine.ParticleSystem ps, Engine.Camera cam)
    {
        var parts = ps.Particles;
        if (parts.Length == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var tint = ps.SharedMaterial?.Color ?? Engine.Color.White;
        // Without a texture a particle uses the Dot texture, not the white one that meshes and
        // ribbons fall back to.
        var tex = ps.SharedMaterial?.MainTexture is { } t ? gpu.Texture(t).Id : gpu.Dot.Id;
        Rl.Rlgl.CheckRenderBatchLimit(parts.Length * 4);
        BeginTextured(RlQuads, tex);
        foreach (ref readonly var p in parts)
        {
            var s = ps.SizeOf(p) * 0.5f;
            var c = ToRl(ps.ColorOf(p) * tint);
            var a = right * s;
            var b = up * s;
            var at = ps.WorldPositionOf(p);
            // Corners run bottom left, bottom right, top right, top left; v is 1 at the bottom
            // because the picture's first row is its top.
            Vertex(at - a - b, c, 0, 1);
            Vertex(at + a - b, c, 1, 1);
            Vertex(at + a + b, c, 1, 0);
            Vertex(at - a + b, c, 0, 0);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>A world-space canvas: its surface drawn through the canvas's placement in the scene, depth-tested.</summary>
    private unsafe void DrawWorldCanvas(UIDrawList list)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        var m = list.SurfaceToWorld;
        // The canvas placement is applied on top of the camera's view and popped afterwards, so
        // the next canvas or mesh starts from the plain view again. The commands are flushed
        // before the pop, while that placement still holds.
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.MultMatrixf((float*)&m);
        DrawCommands(list, 1f, 1f, clip: false);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.PopMatrix();
    }
}
