using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// Reading the window back. Frames go straight to the window until the first read; that read draws
/// the current frame again into a frame target, and the frames after it (for a few seconds after
/// each read) are drawn through the target and copied to the window, so repeated reads, as a
/// recording makes, get exactly the frame shown.
/// </summary>
internal sealed class FrameCapture : IDisposable
{
    private const int CaptureModeFrames = 150;

    private Rl.RenderTexture2D frame;
    private bool hasFrame;
    private bool frameCurrent;
    private int framesLeft;

    /// <summary>Draws one frame of <paramref name="w"/>×<paramref name="h"/> into the window, through the frame target while someone reads it back.</summary>
    public void Present(int w, int h, Action<int, int> draw)
    {
        if (framesLeft > 0)
        {
            framesLeft--;
            DrawIntoTarget(w, h, draw);
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
            // The frame holds blended alpha; showing it must not blend again with the window.
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.DisableColorBlend();
            Rl.Raylib.DrawTextureRec(frame.Texture, new Rl.Rectangle(0, 0, w, -h), Vector2.Zero, new Rl.Color(255, 255, 255, 255));
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.EnableColorBlend();
            Rl.Raylib.EndDrawing();
        }
        else
        {
            // Straight into the window: the frame target's clear and copy cost a third of a frame on software GL.
            frameCurrent = false;
            Rl.Raylib.BeginDrawing();
            draw(w, h);
            Rl.Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// The frame as shown, RGB. When the last frame went straight to the window it is drawn again into
    /// the target, after <paramref name="prepare"/> (false: nothing to draw yet, an empty picture).
    /// </summary>
    public Engine.Texture2D Read(int w, int h, Func<bool> prepare, Action<int, int> draw)
    {
        framesLeft = CaptureModeFrames;
        if (!frameCurrent)
        {
            if (!prepare()) return new Engine.Texture2D(w, h, Engine.TextureFormat.RGB24, false);
            DrawIntoTarget(w, h, draw);
        }
        var fw = frame.Texture.Width;
        var fh = frame.Texture.Height;
        var image = new Engine.Texture2D(fw, fh, Engine.TextureFormat.RGB24, false);
        CopyRows(frame.Texture, 0, 0, fw, fh, image.Pixels);
        image.Apply();
        return image;
    }

    private void DrawIntoTarget(int w, int h, Action<int, int> draw)
    {
        if (!hasFrame || frame.Texture.Width != w || frame.Texture.Height != h)
        {
            if (hasFrame) Rl.Raylib.UnloadRenderTexture(frame);
            frame = Rl.Raylib.LoadRenderTexture(w, h);
            hasFrame = true;
        }
        Rl.Raylib.BeginTextureMode(frame);
        draw(w, h);
        Rl.Raylib.EndTextureMode();
        frameCurrent = true;
    }

    /// <summary>Copies an area of a render target's texture, turning its bottom-first rows top first.</summary>
    public static unsafe void CopyRows(Rl.Texture2D texture, int x, int y, int width, int height, Span<byte> rgba)
    {
        var img = Rl.Raylib.LoadImageFromTexture(texture);
        try
        {
            var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            var th = img.Height;
            for (var row = 0; row < height; row++)
            {
                var srcRow = th - 1 - (y + row);
                var from = src.Slice(((srcRow * img.Width) + x) * 4, width * 4);
                var to = rgba.Slice(row * width * 4, width * 4);
                from.CopyTo(to);
                MakeOpaque(to);
            }
        }
        finally
        {
            Rl.Raylib.UnloadImage(img);
        }
    }

    /// <summary>Blending leaves partial alpha in a target; the picture read back is opaque.</summary>
    private static void MakeOpaque(Span<byte> rgba)
    {
        var words = MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var mask = new Vector<uint>(alpha);
        var i = 0;
        for (; i <= words.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            (new Vector<uint>(words[i..]) | mask).CopyTo(words[i..]);
        for (; i < words.Length; i++) words[i] |= alpha;
    }

    public void Dispose()
    {
        if (hasFrame) Rl.Raylib.UnloadRenderTexture(frame);
        hasFrame = false;
    }
}
