using System.Globalization;
using System.Security.Cryptography;

namespace Trailblaze.Engine.Storage;

/// <summary>
/// The one way the game writes, reads and recovers its profile files (preferences, records), so every store
/// gets the same care:
/// - a write goes to a temporary file of its own (a fresh name, created exclusively, so a planted link is
///   never followed and two writers never share one), is flushed to disk, renamed over the old file, and
///   the folder is flushed too; a reader sees the old content or the new one, never an empty or partial file;
/// - a read opens only regular files (a pipe or a device in the file's place would block or never end) and
///   reads at most a size limit;
/// - a file that cannot be read back is moved aside under a name of its own, never over an earlier backup.
/// </summary>
public static class AtomicFile
{
    public enum ReadStatus
    {
        /// <summary>The whole file was read.</summary>
        Read,
        /// <summary>There is no file.</summary>
        Missing,
        /// <summary>The file is larger than the limit; the bytes hold its first part.</summary>
        TooLarge,
        /// <summary>Something other than a regular file is in its place (a folder, a pipe, a device).</summary>
        NotARegularFile,
        /// <summary>It could not be read; the problem says why.</summary>
        Failed,
    }

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static ReadStatus TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        if (Directory.Exists(path)) { problem = "it is a folder, not a file"; return ReadStatus.NotARegularFile; }
        try
        {
            using var handle = NativeFile.OpenForReading(path, out bool missing);
            if (handle == null) return missing ? ReadStatus.Missing : ReadStatus.Failed;
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek) { problem = "it is not a regular file (a pipe or a device)"; return ReadStatus.NotARegularFile; }
            var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n <= 0) break;
                total += n;
            }
            if (total > maxBytes)
            {
                bytes = buffer.AsSpan(0, maxBytes).ToArray();
                problem = $"it is larger than the limit of {maxBytes / 1024} KiB";
                return ReadStatus.TooLarge;
            }
            bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
            return ReadStatus.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadStatus.Failed;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> atomically. Throws IOException or
    /// UnauthorizedAccessException when it could not (the old file is then untouched).
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        if (File.Exists(folder)) throw new IOException("its folder is a file");
        Directory.CreateDirectory(folder);
        if (Directory.Exists(full)) throw new IOException("a folder is in the way of the file");
        string tmp = TemporaryName(full);
        try
        {
            // CreateNew fails on anything already there, a symbolic link included, instead of writing through it.
            // No buffer of its own: the content goes in one write.
            using (var fs = new FileStream(tmp, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 }))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        NativeFile.FlushFolder(folder);
    }

    /// <summary>A fresh temporary name beside <paramref name="fullPath"/>, unique to this process and this write.</summary>
    public static string TemporaryName(string fullPath)
    {
        Span<byte> random = stackalloc byte[6];
        RandomNumberGenerator.Fill(random);
        return fullPath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Convert.ToHexStringLower(random) + ".tmp";
    }

    /// <summary>
    /// True when a save's failure <paramref name="now"/> is the one <paramref name="earlier"/> told of. A reason may
    /// name the temporary file (a folder the game may not write in), whose name is fresh for every write: the same
    /// failure at each save point is still the same failure, logged once.
    /// </summary>
    public static bool SameFailure(string? earlier, string now) =>
        earlier != null && (earlier == now || WithoutTemporaryNames(earlier) == WithoutTemporaryNames(now));

    private static string WithoutTemporaryNames(string reason) =>
        System.Text.RegularExpressions.Regex.Replace(reason, @"\.[0-9]+-[0-9a-f]{12}\.tmp", ".tmp");

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left when the game was killed in the
    /// middle of one. Only for the holder of the profile: nobody else can be writing then.
    /// </summary>
    public static void RemoveLeftoverTemporaries(string path)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string prefix = Path.GetFileName(full) + ".";
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
                if (IsTemporaryName(Path.GetFileName(file).AsSpan(prefix.Length))) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // "<pid>-<12 hex digits>.tmp", as made by TemporaryName.
    private static bool IsTemporaryName(ReadOnlySpan<char> rest)
    {
        int dash = rest.IndexOf('-');
        if (dash <= 0 || rest.Length != dash + 1 + 12 + 4 || !rest.EndsWith(".tmp")) return false;
        foreach (char c in rest[..dash]) if (!char.IsAsciiDigit(c)) return false;
        foreach (char c in rest.Slice(dash + 1, 12)) if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside to <paramref name="wantedPath"/>, or to the first free name after it
    /// ("-2", "-3", ...), never over an earlier file. Returns the name used.
    /// </summary>
    public static string MoveAsideUnique(string path, string wantedPath)
    {
        for (int i = 1; ; i++)
        {
            string candidate = i == 1 ? wantedPath : wantedPath + "-" + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when ((File.Exists(candidate) || Directory.Exists(candidate)) && i < 1000) { }
        }
    }

    /// <summary>
    /// Moves a damaged <paramref name="path"/> aside to a dated backup name and returns that name, or null when
    /// it could not be moved (logged).
    /// </summary>
    public static string? KeepAside(string path, EngineLog? log)
    {
        string wanted = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try { return MoveAsideUnique(path, wanted); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Could not move the damaged file {path} aside: {e.Message}");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
