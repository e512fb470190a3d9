using System.Buffers;

namespace Trailblaze.Engine.Storage;

/// <summary>
/// Whether a file still holds the bytes read from it before, read into a pooled buffer: a scene loaded again
/// reads the same data files, and a fresh read makes a new buffer of up to 64 KiB for each.
/// </summary>
public static class UnchangedFile
{
    /// <summary>
    /// True only if <paramref name="path"/> can be read and holds exactly <paramref name="known"/>. Anything out of
    /// the ordinary (grown, shrunk, changed, gone or unreadable) answers false, for the ordinary read to report.
    /// </summary>
    public static bool Holds(string path, byte[] known)
    {
        int length = known.Length;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(length + 1);
        try
        {
            using var handle = File.OpenHandle(path);
            if (RandomAccess.GetLength(handle) != length) return false;
            int total = 0, n;
            while (total <= length && (n = RandomAccess.Read(handle, buffer.AsSpan(total, length + 1 - total), total)) > 0) total += n;
            return total == length && buffer.AsSpan(0, length).SequenceEqual(known);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { return false; }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }
}
