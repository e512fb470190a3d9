using System.Globalization;

namespace Trailblaze.Engine.Storage;

/// <summary>
/// The one way the game writes and recovers its profile files (preferences, records). A write goes to a
/// temporary file that is flushed to disk and then renamed over the old one, so a crash during a save leaves
/// either the old or the new content, never a mix. A file that cannot be read back is moved aside, so the
/// player's data is still there for a look, and the caller starts from defaults.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when that fails; the old file is then untouched and no
    /// temporary file is left behind.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged <paramref name="path"/> aside to a dated backup name and returns that name, or null when
    /// it could not be moved (logged).
    /// </summary>
    public static string? KeepAside(string path, EngineLog? log)
    {
        string backup = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, backup, overwrite: true);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Could not move the damaged file {path} aside: {e.Message}");
            return null;
        }
    }
}
