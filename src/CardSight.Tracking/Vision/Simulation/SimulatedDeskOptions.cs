namespace CardSight.Tracking.Vision;

/// <summary>How the simulated desk camera films: size, optics, and the imperfections of a real camera.</summary>
public sealed record SimulatedDeskOptions
{
    public int Width { get; init; } = 640;

    public int Height { get; init; } = 480;

    public double FieldOfViewDegrees { get; init; } = CameraIntrinsics.DefaultFieldOfViewDegrees;

    public double FrameRate { get; init; } = 30;

    /// <summary>Seeds the desk texture, the card layout, the camera path and the noise.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Standard deviation of the sensor noise, in grey levels.</summary>
    public double Noise { get; init; } = 3;

    /// <summary>Length of the motion-blur streak in pixels (0: sharp).</summary>
    public double MotionBlur { get; init; }

    public double MotionBlurAngleDegrees { get; init; }

    /// <summary>Overall brightness: 1 is a well-lit room, 0.3 a dim one.</summary>
    public double Light { get; init; } = 1;

    /// <summary>Whether the light slowly rises and falls (clouds, a lamp switched on in the next room).</summary>
    public bool LightChanges { get; init; } = true;

    /// <summary>Exposure in stops against a well-exposed frame: −1.5 is under-exposed, +1.5 over-exposed (bright parts clip).</summary>
    public double ExposureStops { get; init; }

    /// <summary>JPEG quality the frames are compressed at, as a cheap webcam streams them (0: not compressed).</summary>
    public int JpegQuality { get; init; }

    /// <summary>Share of the first card's area under a glossy highlight that drifts over it (0: none).</summary>
    public double Glare { get; init; }

    /// <summary>
    /// A picture (BGR) the cards lie on instead of the wooden desk, stretched over the whole desk: with a
    /// photograph, what surrounds the cards is a real scene with real edges and texture. The desk keeps a copy.
    /// </summary>
    public OpenCvSharp.Mat? Surface { get; init; }

    /// <summary>The camera per frame; null for the default gentle path over the desk.</summary>
    public Func<long, DeskCamera>? CameraPath { get; init; }
}
