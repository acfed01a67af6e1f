using System.Runtime.InteropServices;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

internal static class MatBytes
{
    /// <summary>The pixels or descriptor rows of a matrix as one managed array.</summary>
    public static byte[] Copy(Mat m)
    {
        if (m.Empty()) return [];
        using var continuous = m.IsContinuous() ? null : m.Clone();
        var src = continuous ?? m;
        var bytes = new byte[checked((int)(src.Total() * src.ElemSize()))];
        Marshal.Copy(src.Data, bytes, 0, bytes.Length);
        return bytes;
    }
}
