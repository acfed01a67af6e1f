using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;

namespace CardSight.Engine;

/// <summary>
/// Records frames and the mixer's sound into an MP4 file (H.264 and AAC) through the ffmpeg program.
/// The thread that adds frames only copies each one into a pooled buffer; one writer thread owns
/// ffmpeg's input and feeds it from a bounded queue, so a slow encoder costs dropped frames (counted),
/// never a blocked frame. The sound is written to a WAV file beside the video while recording and
/// joined with the picture when the recording stops (a second live pipe into ffmpeg can deadlock).
/// Frames and sound are added from one thread, the engine's main thread.
/// </summary>
public sealed partial class VideoRecorder : IAudioTap, IDisposable
{
    private static readonly TimeSpan EncodeTimeout = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan CancelTimeout = TimeSpan.FromSeconds(30);

    private readonly object gate = new();
    // Unbounded as a collection; the video in it is bounded by the buffer pool, and sound is small.
    private readonly BlockingCollection<Chunk> pending = [];
    private readonly ConcurrentQueue<byte[]> free = new();
    private readonly VideoRecorderOptions options;
    private readonly FfmpegProcess encoder;
    private readonly TaskCompletionSource writerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string partPath;
    private readonly string wavPath;
    private readonly int frameBytes;
    private readonly int poolSize;
    private readonly double clockOrigin;
    private int buffersMade;
    private long nextSlot;
    private long framesAdded;
    private long framesDropped;
    private long framesSkipped;
    private long framesRepeated;
    private long framesWritten;
    private long audioFramesWritten;
    private bool accepting = true;
    private bool heardSound;
    private Task<string>? finishing;
    private volatile Exception? writeFailure;
    private volatile Exception? audioFailure;

    // Written by the writer thread only.
    private WavStreamWriter? wav;

    private VideoRecorder(string path, VideoRecorderOptions options, string codec)
    {
        this.options = options;
        Path = path;
        VideoCodec = codec;
        Width = options.Width & ~1;
        Height = options.Height & ~1;
        frameBytes = options.Width * options.Height * (options.PixelFormat == FramePixelFormat.Rgba32 ? 4 : 3);
        // One buffer more than the queue holds: the writer keeps the last picture to repeat it into gaps.
        poolSize = options.QueueCapacity + 1;
        partPath = path + PartSuffix;
        wavPath = System.IO.Path.ChangeExtension(path, ".wav");
        if (string.Equals(wavPath, path, StringComparison.Ordinal)) wavPath = path + ".sound.wav";
        encoder = FfmpegProcess.Start(options.Encoder, EncodeArguments(codec), writesStdin: true);
        clockOrigin = options.Clock?.Seconds ?? 0;
        var thread = new Thread(WriteLoop) { IsBackground = true, Name = "video recorder " + System.IO.Path.GetFileName(path) };
        thread.Start();
        options.Audio?.AddTap(this);
    }

    /// <summary>What the recording was started with.</summary>
    public VideoRecorderOptions Options => options;

    /// <summary>The MP4 file being written (full path).</summary>
    public string Path { get; }

    /// <summary>Video width: the frames' width rounded down to even.</summary>
    public int Width { get; }

    /// <summary>Video height: the frames' height rounded down to even.</summary>
    public int Height { get; }

    public double FrameRate => options.FrameRate;

    /// <summary>The ffmpeg encoder in use ("libx264", or "mpeg4" where ffmpeg has no H.264 encoder).</summary>
    public string VideoCodec { get; }

    /// <summary>True until a stop or cancel has been asked for.</summary>
    public bool IsRecording
    {
        get { lock (gate) return accepting; }
    }

    /// <summary>Why frames no longer reach the encoder (it ended early), or null while they do; the stop says more.</summary>
    public string? Failure => writeFailure?.Message;

    public long FramesAdded => Volatile.Read(ref framesAdded);

    /// <summary>Frames lost because the encoder was behind (the queue was full) or had failed.</summary>
    public long DroppedFrames => Volatile.Read(ref framesDropped);

    /// <summary>Frames left out because an earlier frame already filled their frame time (added faster than the frame rate).</summary>
    public long SkippedFrames => Volatile.Read(ref framesSkipped);

    /// <summary>Frames of the video that repeat the picture before them, filling time no frame arrived for.</summary>
    public long RepeatedFrames => Volatile.Read(ref framesRepeated);

    /// <summary>Frames sent to the encoder so far, repeats included: the video's length in frames.</summary>
    public long FramesWritten => Volatile.Read(ref framesWritten);

    /// <summary>Sound frames (samples per channel) written so far.</summary>
    public long AudioFramesWritten => Volatile.Read(ref audioFramesWritten);

    /// <summary>
    /// Starts a recording to <paramref name="path"/>, creating its folder. Fails with a
    /// <see cref="RecordingException"/> naming the program when ffmpeg cannot be started.
    /// </summary>
    public static VideoRecorder Start(string path, VideoRecorderOptions options)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width < 2 || options.Height < 2)
            throw new ArgumentOutOfRangeException(nameof(options), $"a video needs frames of at least 2×2 pixels, not {options.Width}×{options.Height}");
        if (!(options.FrameRate > 0 && options.FrameRate <= 240))
            throw new ArgumentOutOfRangeException(nameof(options), options.FrameRate, "the frame rate must be above 0 and at most 240");
        if (options.BitRate <= 0) throw new ArgumentOutOfRangeException(nameof(options), options.BitRate, "the bit rate must be positive");
        if (!(options.KeyFrameInterval > 0)) throw new ArgumentOutOfRangeException(nameof(options), options.KeyFrameInterval, "the key-frame interval must be positive");
        if (options.QueueCapacity < 1) throw new ArgumentOutOfRangeException(nameof(options), options.QueueCapacity, "the frame queue needs room for at least one frame");
        if (options.AudioChannels is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(options), options.AudioChannels, "the sound has one or two channels (0 keeps the mixer's)");
        if (options.AudioSampleRate < 0) throw new ArgumentOutOfRangeException(nameof(options), options.AudioSampleRate, "the sample rate must be positive (0 keeps the mixer's)");
        ArgumentException.ThrowIfNullOrEmpty(options.Encoder);
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot create the folder {dir} for the video {full}: {e.Message}", e);
        }
        return new VideoRecorder(full, options, VideoEncoders.For(options.Encoder));
    }

    /// <summary>
    /// Finds out, on a worker thread, which encoder the ffmpeg program offers, so that the first
    /// <see cref="Start"/> does not wait for it on the frame thread. Errors surface at that start.
    /// </summary>
    public static void Prepare(string encoder = "ffmpeg")
    {
        ArgumentException.ThrowIfNullOrEmpty(encoder);
        VideoEncoders.Prepare(encoder);
    }

    /// <summary>
    /// Adds a frame of the options' size and pixel format; with a clock in the options it is stamped with the
    /// clock's time. False when it was dropped or skipped. Costs one copy on the calling thread.
    /// </summary>
    public bool AddFrame(ReadOnlySpan<byte> pixels) => Add(pixels, options.Clock is { } c ? c.Seconds - clockOrigin : null);

    /// <summary>Adds a frame shown from <paramref name="seconds"/> after the start of the recording.</summary>
    public bool AddFrame(ReadOnlySpan<byte> pixels, double seconds)
    {
        if (!double.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a frame time must be a finite number of seconds");
        return Add(pixels, seconds);
    }

    private bool Add(ReadOnlySpan<byte> pixels, double? seconds)
    {
        if (pixels.Length != frameBytes)
            throw new ArgumentException($"a {options.Width}×{options.Height} {options.PixelFormat} frame has {frameBytes} bytes, not {pixels.Length}", nameof(pixels));
        lock (gate)
        {
            if (!accepting) throw new InvalidOperationException($"the recording of {Path} has stopped; start a new one");
            framesAdded++;
            var slot = seconds is { } t ? Math.Max(0, (long)Math.Round(t * options.FrameRate)) : nextSlot;
            if (slot < nextSlot)
            {
                framesSkipped++;
                return false;
            }
            nextSlot = slot + 1;
            if (writeFailure != null || !TryRent(out var buffer))
            {
                framesDropped++;
                return false;
            }
            pixels.CopyTo(buffer);
            pending.Add(new Chunk(buffer, slot, null, 0, 0, 0));
            return true;
        }
    }

    private bool TryRent(out byte[] buffer)
    {
        if (free.TryDequeue(out buffer!)) return true;
        if (buffersMade >= poolSize) return false;
        buffersMade++;
        buffer = GC.AllocateUninitializedArray<byte>(frameBytes);
        return true;
    }

    /// <summary>The mixer's sound of one frame; copied and written to the WAV file by the writer thread.</summary>
    public void OnMixed(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (interleaved.IsEmpty || channels <= 0 || sampleRate <= 0) return;
        lock (gate)
        {
            if (!accepting) return;
            if (!heardSound)
            {
                heardSound = true;
                var lead = LeadFrames(interleaved.Length / channels, sampleRate);
                if (lead < 0) interleaved = interleaved[(int)(-lead * channels)..];
                else if (lead > 0) Silence(lead, channels, sampleRate);
                if (interleaved.IsEmpty) return;
            }
            var copy = ArrayPool<float>.Shared.Rent(interleaved.Length);
            interleaved.CopyTo(copy);
            pending.Add(new Chunk(null, 0, copy, interleaved.Length, channels, sampleRate));
        }
    }

    /// <summary>
    /// Where the first sound belongs, measured in sound frames before the sound: with a clock, a mix covers the
    /// frame time that ended just now. The first mix after the start also covers time from before the start (a
    /// long first frame, at start-up, makes that a good part of a second): negative, that much is cut. Sound that
    /// is first heard later than the start: positive, that much silence goes first. Either way picture and
    /// sound keep one time line.
    /// </summary>
    private long LeadFrames(int frames, int sampleRate)
    {
        if (options.Clock is not { } clock) return 0;
        var since = (long)Math.Round(Math.Max(0, clock.Seconds - clockOrigin) * sampleRate);
        return Math.Max(since - frames, -frames);
    }

    private void Silence(long frames, int channels, int sampleRate)
    {
        const int Block = 4096;
        for (var left = frames; left > 0; left -= Block)
        {
            var n = (int)Math.Min(Block, left) * channels;
            var zeros = ArrayPool<float>.Shared.Rent(n);
            Array.Clear(zeros, 0, n);
            pending.Add(new Chunk(null, 0, zeros, n, channels, sampleRate));
        }
    }

    /// <summary>
    /// Ends the recording: the frames still queued are encoded, the sound is joined to the picture, and the
    /// task completes with the MP4 file's full path, or fails with a <see cref="RecordingException"/> that says
    /// what went wrong. Never blocks the caller; asking again returns the same task.
    /// </summary>
    public Task<string> StopAsync()
    {
        lock (gate)
        {
            if (finishing != null) return finishing;
            CloseInputs();
            finishing = FinishAsync();
            return finishing;
        }
    }

    /// <summary>Ends the recording and deletes whatever it wrote (a stop under way is waited for first).</summary>
    public async Task CancelAsync()
    {
        Task<string>? stopping;
        lock (gate)
        {
            stopping = finishing;
            if (stopping == null)
            {
                CloseInputs();
                finishing = Task.FromException<string>(new OperationCanceledException($"the recording of {Path} was cancelled"));
            }
        }
        if (stopping != null)
        {
            try
            {
                var written = await stopping.ConfigureAwait(false);
                DeleteQuietly(written);
            }
            catch (Exception e) when (e is RecordingException or OperationCanceledException)
            {
                // Nothing was written that needs deleting.
            }
            return;
        }
        encoder.Kill();
        await writerDone.Task.ConfigureAwait(false);
        try
        {
            await encoder.WaitAsync(CancelTimeout).ConfigureAwait(false);
        }
        catch (RecordingException)
        {
            // It was stopped as it is.
        }
        encoder.Dispose();
        DeleteQuietly(partPath);
        DeleteQuietly(wavPath);
    }

    private void CloseInputs()
    {
        accepting = false;
        options.Audio?.RemoveTap(this);
        pending.CompleteAdding();
    }

    private async Task<string> FinishAsync()
    {
        await writerDone.Task.ConfigureAwait(false);
        var keepParts = false;
        try
        {
            var code = await encoder.WaitAsync(EncodeTimeout).ConfigureAwait(false);
            if (code != 0) throw new RecordingException($"ffmpeg could not encode {Path} (exit code {code}): {encoder.ErrorTail()}");
            if (writeFailure is { } wf) throw new RecordingException($"the frames could not be sent to ffmpeg for {Path}: {wf.Message}; ffmpeg said: {encoder.ErrorTail()}", wf);
            if (FramesWritten == 0) throw new RecordingException($"no frame was recorded, so {Path} was not written");
            if (!File.Exists(partPath) || new FileInfo(partPath).Length == 0) throw new RecordingException($"ffmpeg ended without writing {Path}: {encoder.ErrorTail()}");
            if (audioFailure is { } af) throw new RecordingException($"the sound of {Path} could not be written to {wavPath}: {af.Message}", af);
            if (AudioFramesWritten > 0)
            {
                // From here both halves are good; if joining them fails they stay for the user to keep.
                keepParts = true;
                // Joined under a name of its own and renamed when whole: a process killed meanwhile leaves no
                // half-written file under the final name.
                try
                {
                    await FfmpegProcess.RunAsync(options.Encoder, MuxArguments(), $"join the sound to {Path} (the picture is kept in {partPath}, the sound in {wavPath})", EncodeTimeout).ConfigureAwait(false);
                    File.Move(JoinPath, Path, overwrite: true);
                }
                catch
                {
                    DeleteQuietly(JoinPath);
                    throw;
                }
                keepParts = false;
            }
            else
            {
                File.Move(partPath, Path, overwrite: true);
            }
            return Path;
        }
        finally
        {
            encoder.Dispose();
            if (!keepParts)
            {
                DeleteQuietly(partPath);
                DeleteQuietly(wavPath);
            }
        }
    }

    private void WriteLoop()
    {
        byte[]? last = null;
        long written = 0;
        try
        {
            foreach (var chunk in pending.GetConsumingEnumerable())
            {
                if (chunk.Audio != null) WriteSound(chunk);
                else WritePicture(chunk, ref last, ref written);
            }
        }
#pragma warning disable CA1031 // the writer thread must always finish and report; the stop reports what failed
        catch (Exception e)
#pragma warning restore CA1031
        {
            writeFailure ??= e;
        }
        finally
        {
            if (last != null) free.Enqueue(last);
            try
            {
                encoder.Input?.Dispose();
            }
            catch (IOException)
            {
                // ffmpeg already ended; its exit code tells why.
            }
            try
            {
                wav?.Complete();
            }
            catch (IOException e)
            {
                audioFailure ??= e;
            }
            writerDone.SetResult();
        }
    }

    private void WritePicture(Chunk chunk, ref byte[]? last, ref long written)
    {
        var picture = chunk.Video!;
        if (writeFailure == null)
        {
            try
            {
                var input = encoder.Input!;
                // The first picture also covers the time before it, so the picture starts with the sound.
                var fill = last ?? picture;
                while (written < chunk.Slot)
                {
                    input.Write(fill, 0, frameBytes);
                    written++;
                    Interlocked.Increment(ref framesRepeated);
                    Volatile.Write(ref framesWritten, written);
                }
                input.Write(picture, 0, frameBytes);
                written++;
                Volatile.Write(ref framesWritten, written);
            }
            catch (IOException e)
            {
                writeFailure = e;
            }
        }
        if (last != null) free.Enqueue(last);
        last = picture;
    }

    private void WriteSound(Chunk chunk)
    {
        try
        {
            if (audioFailure != null) return;
            wav ??= new WavStreamWriter(wavPath, chunk.Channels, chunk.SampleRate);
            if (chunk.Channels != wav.Channels || chunk.SampleRate != wav.SampleRate) return;
            wav.Write(chunk.Audio.AsSpan(0, chunk.Count));
            Volatile.Write(ref audioFramesWritten, wav.FramesWritten);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            audioFailure = e;
        }
        finally
        {
            ArrayPool<float>.Shared.Return(chunk.Audio!);
        }
    }

    private List<string> EncodeArguments(string codec)
    {
        var inv = CultureInfo.InvariantCulture;
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-nostats", "-y",
            "-f", "rawvideo",
            "-pix_fmt", options.PixelFormat == FramePixelFormat.Rgba32 ? "rgba" : "rgb24",
            "-video_size", string.Create(inv, $"{options.Width}x{options.Height}"),
            "-framerate", options.FrameRate.ToString("0.######", inv),
            "-i", "pipe:0",
        };
        var filters = new List<string>();
        if (options.RowsBottomUp) filters.Add("vflip");
        if (Width != options.Width || Height != options.Height) filters.Add(string.Create(inv, $"crop={Width}:{Height}:0:0"));
        if (filters.Count > 0) args.AddRange(["-vf", string.Join(',', filters)]);
        args.AddRange(["-an", "-c:v", codec]);
        if (codec == VideoEncoders.H264) args.AddRange(["-preset", "veryfast"]);
        var keyFrames = Math.Max(1, (int)Math.Round(options.FrameRate * options.KeyFrameInterval));
        args.AddRange(
        [
            "-pix_fmt", "yuv420p",
            "-b:v", options.BitRate.ToString(inv),
            "-maxrate", options.BitRate.ToString(inv),
            "-bufsize", (2L * options.BitRate).ToString(inv),
            "-g", keyFrames.ToString(inv),
            "-movflags", "+faststart",
            "-f", "mp4", partPath,
        ]);
        return args;
    }

    private List<string> MuxArguments()
    {
        var inv = CultureInfo.InvariantCulture;
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-i", partPath, "-i", wavPath,
            "-map", "0:v:0", "-map", "1:a:0",
            "-c:v", "copy", "-c:a", "aac", "-b:a", "128k",
        };
        if (options.AudioSampleRate > 0) args.AddRange(["-ar", options.AudioSampleRate.ToString(inv)]);
        if (options.AudioChannels > 0) args.AddRange(["-ac", options.AudioChannels.ToString(inv)]);
        args.AddRange(["-movflags", "+faststart", "-f", "mp4", JoinPath]);
        return args;
    }

    /// <summary>Where the picture and the sound are joined before the result takes the final name.</summary>
    private string JoinPath => Path + JoinSuffix;

    /// <summary>The suffix of a file being joined; with ".part" (the picture) and ".wav" (the sound) it marks an unfinished recording.</summary>
    public const string JoinSuffix = ".join";

    /// <summary>The suffix of the picture while it is encoded.</summary>
    public const string PartSuffix = ".part";

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete {path}: {e.Message}");
        }
    }

    /// <summary>Stops without keeping anything when the recording was neither stopped nor cancelled.</summary>
    public void Dispose()
    {
        bool open;
        lock (gate) open = finishing == null;
        if (open && !CancelAsync().Wait(CancelTimeout)) Log.Warning($"The recording of {Path} did not stop within {CancelTimeout.TotalSeconds:0} s");
    }

    private readonly record struct Chunk(byte[]? Video, long Slot, float[]? Audio, int Count, int Channels, int SampleRate);
}
