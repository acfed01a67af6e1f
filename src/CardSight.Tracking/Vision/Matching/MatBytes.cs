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

    /// <summary>A new matrix of the given rows of <paramref name="m"/>, in that order.</summary>
    public static Mat SelectRows(Mat m, IReadOnlyList<int> rows)
    {
        var bytes = Copy(m);
        var rowBytes = m.Rows == 0 ? 0 : bytes.Length / m.Rows;
        var picked = new byte[rows.Count * rowBytes];
        for (var i = 0; i < rows.Count; i++) Array.Copy(bytes, rows[i] * rowBytes, picked, i * rowBytes, rowBytes);
        var result = new Mat(rows.Count, m.Cols, m.Type());
        if (picked.Length > 0) Marshal.Copy(picked, 0, result.Data, picked.Length);
        return result;
    }
}
