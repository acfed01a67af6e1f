namespace CardSight.Engine;

/// <summary>
/// An off-screen target a camera draws into. A GPU backend keeps the real pixels; headless the
/// target keeps a plain buffer with the clear colour and the camera's background picture, so sizes
/// and read-back still work and a headless screenshot shows what the camera looks at.
/// </summary>
public sealed class RenderTexture
{
    private byte[]? headlessPixels;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}×{height}");
        Width = width;
        Height = height;
        Depth = depth;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Depth buffer bits (0, 16 or 24).</summary>
    public int Depth { get; }

    public string Name { get; set; } = string.Empty;

    public bool IsReleased { get; private set; }

    /// <summary>Opaque handle of the backend's copy.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads; null reads the screen.</summary>
    public static RenderTexture? Active
    {
        get => HostState.Now.ActiveRenderTexture;
        set => HostState.Now.ActiveRenderTexture = value;
    }

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (BackendHandle != null && EngineHost.Current?.Renderer is IOffscreenRenderer gpu) gpu.Release(this);
        BackendHandle = null;
        headlessPixels = null;
    }

    /// <summary>Reads an area as RGBA, rows top first, from the backend or from the headless buffer.</summary>
    public void ReadPixels(int x, int y, int width, int height, Span<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"area {x},{y} {width}×{height} is outside the {Width}×{Height} target");
        if (rgba.Length < width * height * 4) throw new ArgumentException("buffer smaller than width × height × 4", nameof(rgba));
        if (BackendHandle != null && EngineHost.Current?.Renderer is IOffscreenRenderer gpu)
        {
            gpu.ReadPixels(this, x, y, width, height, rgba);
            return;
        }
        var src = headlessPixels ??= new byte[Width * Height * 4];
        for (var row = 0; row < height; row++)
            src.AsSpan((((y + row) * Width) + x) * 4, width * 4).CopyTo(rgba.Slice(row * width * 4, width * 4));
    }

    /// <summary>Back to the state of a new target (all zero), so a kept target shows nothing of its last picture.</summary>
    internal void ClearHeadless()
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        if (headlessPixels != null) Array.Clear(headlessPixels);
    }

    internal void FillHeadless(Camera camera)
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        var px = headlessPixels ??= new byte[Width * Height * 4];
        var r0 = camera.Rect;
        // A background picture covers the whole viewport; clearing under a full-target one would only cost time.
        var covered = camera.BackgroundTexture != null && r0.XMin <= 0 && r0.YMin <= 0 && r0.XMax >= 1 && r0.YMax >= 1;
        if (camera.ClearFlags == CameraClearMode.SolidColor && !covered)
        {
            var (r, g, b, _) = camera.BackgroundColor.ToBytes();
            // Whole pixels at a time (RGBA in memory order): a frame's clear is then a fraction of a millisecond.
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(px.AsSpan()).Fill(BitConverter.ToUInt32([r, g, b, 255]));
        }
        if (camera.BackgroundTexture is { } bg) HeadlessBackground.Draw(bg, camera.PixelRect, px, Width, Height);
    }
}
