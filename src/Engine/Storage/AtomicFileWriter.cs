using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Trailblaze.Engine.Storage;

/// <summary>
/// One file of the profile that is saved again and again while the game runs (the preferences, the records),
/// written as <see cref="AtomicFile.Write"/> writes, with the same guarantees. Its paths are made once, here: on
/// Linux a save then goes through a handful of system calls on those bytes and allocates nothing, so the save
/// points during play leave no garbage. Any step that fails there, and every save on other systems, takes
/// <see cref="AtomicFile.Write"/>, which makes a missing folder, or reports why it could not write.
/// </summary>
public sealed class AtomicFileWriter
{
    private const int RandomBytes = 6;
    private const string TmpSuffix = ".tmp";

    // NUL-terminated UTF-8. The temporary name is "<file>.<pid>-<12 hex digits>.tmp", as AtomicFile.TemporaryName
    // makes it (so leftovers are recognised); the hex digits are written anew for every save.
    private readonly byte[]? _path, _folder, _tmp;
    private readonly int _randomAt;

    public AtomicFileWriter(string path)
    {
        Path = path;
        // A path the system cannot take is left to the managed path, which says what is wrong with it at each save.
        if (!NativeFile.CanWriteNatively || path.Length == 0 || path.Contains('\0')) return;
        string full, folder;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            if (System.IO.Path.GetDirectoryName(full) is not string parent) return;
            folder = parent;
        }
        catch (Exception e) when (e is ArgumentException or IOException) { return; }
        _path = NulTerminated(full);
        _folder = NulTerminated(folder);
        string stem = full + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-";
        _randomAt = Encoding.UTF8.GetByteCount(stem);
        _tmp = NulTerminated(stem + new string('0', RandomBytes * 2) + TmpSuffix);
        NativeFile.BindWriteCalls();
        // The random source's own set-up, done before play rather than at its first save point.
        Span<byte> warm = stackalloc byte[RandomBytes];
        RandomNumberGenerator.Fill(warm);
    }

    /// <summary>The file, as given.</summary>
    public string Path { get; }

    /// <summary>
    /// Replaces the file with <paramref name="content"/> atomically. Throws IOException or
    /// UnauthorizedAccessException when it could not (the old file is then untouched).
    /// </summary>
    public void Write(ReadOnlySpan<byte> content)
    {
        if (_tmp != null && _path != null && _folder != null)
        {
            FreshTemporaryName();
            if (NativeFile.TryWriteAtomically(_path, _tmp, _folder, content)) return;
        }
        AtomicFile.Write(Path, content);
    }

    private void FreshTemporaryName()
    {
        Span<byte> random = stackalloc byte[RandomBytes];
        RandomNumberGenerator.Fill(random);
        var digits = _tmp.AsSpan(_randomAt, RandomBytes * 2);
        var hex = "0123456789abcdef"u8;
        for (int i = 0; i < RandomBytes; i++)
        {
            digits[2 * i] = hex[random[i] >> 4];
            digits[2 * i + 1] = hex[random[i] & 15];
        }
    }

    private static byte[] NulTerminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
