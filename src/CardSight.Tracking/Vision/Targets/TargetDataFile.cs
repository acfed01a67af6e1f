using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Reads and writes target data files (".etd"). Layout, all numbers little-endian:
/// <code>
/// offset  size  field
/// 0       8     signature 'C' 'S' 'E' 'T' 'D' 0x0D 0x0A 0x1A (a text-mode copy or a foreign file fails here)
/// 8       2     format version (currently 2; 1 lacked the colour picture)
/// 10      2     flags (0; a reader rejects bits it does not know)
/// 12      4     payload length P
/// 16      P     payload
/// 16+P    32    SHA-256 of the payload (a damaged byte anywhere fails here)
///
/// payload:
///   u16 name length, UTF-8 name        target name reported on recognition
///   f32 printed width in metres
///   i32 reference width, i32 reference height (pixels)
///   u32 PNG length, PNG bytes          grey reference picture
///   u32 PNG length, PNG bytes          colour picture, 120 pixels wide (length 0: the picture is grey)
///   u16 feature set count, then per set:
///     f32 scale, u8 view (0 frontal; tilted about 1 the horizontal axis, 2 the vertical axis, 3 the diagonal, 4 the other diagonal)
///     u32 count n, then n × (f32 x, f32 y, f32 size, f32 angle) in full reference pixels,
///     then n × 32 descriptor bytes (256-bit binary descriptors)
/// </code>
/// Every read error names the file and what is wrong with it.
/// </summary>
public static class TargetDataFile
{
    public const ushort FormatVersion = 2;
    public const string Extension = ".etd";

    private static ReadOnlySpan<byte> Signature => [(byte)'C', (byte)'S', (byte)'E', (byte)'T', (byte)'D', 0x0D, 0x0A, 0x1A];

    private const int HeaderLength = 16;
    private const int HashLength = 32;

    /// <summary>Upper bounds that keep a hostile file from making us allocate gigabytes.</summary>
    private const int MaxPayload = 256 << 20;
    private const int MaxFeaturesPerSet = 1 << 20;

    public static void Write(string path, TargetData data)
    {
        ArgumentNullException.ThrowIfNull(path);
        // A temporary file of its own, removed when the write fails (a full disk, a read-only folder).
        CardSight.Engine.AtomicFile.WriteAllBytes(path, ToBytes(data));
    }

    public static byte[] ToBytes(TargetData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            var name = Encoding.UTF8.GetBytes(data.Name);
            w.Write((ushort)name.Length);
            w.Write(name);
            w.Write(data.PhysicalWidth);
            w.Write(data.ReferenceWidth);
            w.Write(data.ReferenceHeight);
            w.Write((uint)data.ReferencePng.Length);
            w.Write(data.ReferencePng);
            var colour = data.ColourPng ?? [];
            w.Write((uint)colour.Length);
            w.Write(colour);
            w.Write((ushort)data.Features.Count);
            foreach (var set in data.Features)
            {
                w.Write(set.Scale);
                w.Write((byte)set.View);
                w.Write((uint)set.Count);
                for (var i = 0; i < set.Count; i++)
                {
                    w.Write(set.X[i]);
                    w.Write(set.Y[i]);
                    w.Write(set.Size[i]);
                    w.Write(set.Angle[i]);
                }
                w.Write(set.Descriptors);
            }
        }
        var body = payload.ToArray();
        var result = new byte[HeaderLength + body.Length + HashLength];
        Signature.CopyTo(result);
        BinaryPrimitives.WriteUInt16LittleEndian(result.AsSpan(8), FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(result.AsSpan(10), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(12), (uint)body.Length);
        body.CopyTo(result, HeaderLength);
        SHA256.HashData(body, result.AsSpan(HeaderLength + body.Length));
        return result;
    }

    public static TargetData Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // The header says how long the file must be; a file of another length is refused before a
            // byte more is read (a huge or endless file would otherwise be read whole first).
            Span<byte> header = stackalloc byte[HeaderLength];
            var got = file.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false);
            CheckHeader(header[..got], path, file.CanSeek ? file.Length : -1);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
            bytes = new byte[HeaderLength + length + HashLength];
            header.CopyTo(bytes);
            var rest = file.ReadAtLeast(bytes.AsSpan(HeaderLength), bytes.Length - HeaderLength, throwOnEndOfStream: false);
            if (rest != bytes.Length - HeaderLength || file.ReadByte() != -1)
                throw Damaged(path, -1, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TargetDataException($"target data file '{path}' cannot be read: {e.Message}", e);
        }
        return FromBytes(bytes, path);
    }

    public static TargetData FromBytes(ReadOnlySpan<byte> bytes, string source)
    {
        CheckHeader(bytes[..Math.Min(bytes.Length, HeaderLength)], source, bytes.Length);
        var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        var body = bytes.Slice(HeaderLength, (int)length);
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes.Slice(HeaderLength + (int)length, HashLength)))
            throw new TargetDataException($"'{source}' is damaged: its checksum does not match its contents");
        try
        {
            return Parse(body.ToArray(), source);
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or DecoderFallbackException)
        {
            throw new TargetDataException($"'{source}' is damaged: {e.Message}", e);
        }
    }

    /// <summary>Checks the fixed header against the whole length of the file (-1: not known yet).</summary>
    private static void CheckHeader(ReadOnlySpan<byte> header, string source, long fileLength)
    {
        if (header.Length < HeaderLength || !header[..8].SequenceEqual(Signature))
            throw new TargetDataException($"'{source}' is not a target data file (no target data signature at its start)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        if (version != FormatVersion)
        {
            var folder = Path.GetDirectoryName(source) is { Length: > 0 } d ? d : ".";
            throw new TargetDataException(version < FormatVersion
                ? $"'{source}' has target data format version {version}, older than this reader's version {FormatVersion}: rebuild it from its picture with 'cardsight targets build PICTURE -o {folder}'"
                : $"'{source}' has target data format version {version}, newer than this reader's version {FormatVersion}: update CardSight, or rebuild it with this version's 'cardsight targets build'");
        }
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(header[10..]);
        if (flags != 0)
            throw new TargetDataException($"'{source}' uses target data flags 0x{flags:x4} that this reader does not know");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        if (length > MaxPayload || (fileLength >= 0 && HeaderLength + (long)length + HashLength != fileLength))
            throw Damaged(source, fileLength, length);
    }

    private static TargetDataException Damaged(string source, long fileLength, uint payload) => payload > MaxPayload
        ? new($"'{source}' is damaged: its header claims a payload of {payload} bytes, more than a target data file may hold ({MaxPayload} bytes)")
        : new(fileLength >= 0
            ? $"'{source}' is damaged: its length ({fileLength} bytes) does not match its header (payload {payload} bytes), the file is truncated or has bytes appended"
            : $"'{source}' is damaged: its length does not match its header (payload {payload} bytes), the file is truncated or has bytes appended");

    private static TargetData Parse(byte[] body, string source)
    {
        using var r = new BinaryReader(new MemoryStream(body, writable: false), new UTF8Encoding(false, throwOnInvalidBytes: true));
        var nameLength = r.ReadUInt16();
        var name = Encoding.UTF8.GetString(ReadExactly(r, nameLength));
        if (name.Length == 0) throw new TargetDataException($"'{source}' is damaged: the target has no name");
        var width = r.ReadSingle();
        var refW = r.ReadInt32();
        var refH = r.ReadInt32();
        if (!(width > 0) || float.IsInfinity(width) || refW <= 0 || refH <= 0 || refW > 20000 || refH > 20000)
            throw new TargetDataException($"'{source}' is damaged: impossible sizes (printed width {width} m, picture {refW}x{refH})");
        var pngLength = r.ReadUInt32();
        if (pngLength > body.Length) throw new EndOfStreamException("the reference picture runs past the end of the file");
        var png = ReadExactly(r, (int)pngLength);
        var colourLength = r.ReadUInt32();
        if (colourLength > body.Length) throw new EndOfStreamException("the colour picture runs past the end of the file");
        var colour = ReadExactly(r, (int)colourLength);
        var setCount = r.ReadUInt16();
        var sets = new List<FeatureSet>(setCount);
        for (var s = 0; s < setCount; s++)
        {
            var scale = r.ReadSingle();
            var view = r.ReadByte();
            if (view > (byte)ViewKind.TiltedAboutAntiDiagonal)
                throw new TargetDataException($"'{source}' is damaged: feature set {s} has unknown view {view}");
            var n = r.ReadUInt32();
            if (n > MaxFeaturesPerSet || n * (16L + FeatureSet.DescriptorBytes) > body.Length)
                throw new EndOfStreamException($"feature set {s} claims {n} features, more than the file holds");
            var x = new float[n];
            var y = new float[n];
            var size = new float[n];
            var angle = new float[n];
            for (var i = 0; i < n; i++)
            {
                x[i] = r.ReadSingle();
                y[i] = r.ReadSingle();
                size[i] = r.ReadSingle();
                angle[i] = r.ReadSingle();
                if (!(x[i] >= -1 && x[i] <= refW && y[i] >= -1 && y[i] <= refH))
                    throw new TargetDataException($"'{source}' is damaged: feature {i} of set {s} lies outside the picture");
            }
            var desc = ReadExactly(r, (int)n * FeatureSet.DescriptorBytes);
            sets.Add(new FeatureSet(scale, (ViewKind)view, x, y, size, angle, desc));
        }
        if (r.BaseStream.Position != body.Length)
            throw new TargetDataException($"'{source}' is damaged: {body.Length - r.BaseStream.Position} unexpected bytes after the feature sets");
        return new TargetData(name, width, refW, refH, png, sets, colour);
    }

    private static byte[] ReadExactly(BinaryReader r, int count)
    {
        var b = r.ReadBytes(count);
        if (b.Length != count) throw new EndOfStreamException("the file ends in the middle of a field");
        return b;
    }
}
