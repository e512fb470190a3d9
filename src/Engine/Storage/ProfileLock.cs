namespace Trailblaze.Engine.Storage;

/// <summary>
/// Keeps a profile folder to one running game: an exclusive lock on a file in the folder, held for the life
/// of the game. The system drops the lock when the process ends in any way, a crash or a kill included, so a
/// stale lock file never keeps the player out.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "trailblaze.lock";

    private readonly FileStream _stream;

    private ProfileLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the profile. Null when another game holds it (<paramref name="heldElsewhere"/> set) or the lock
    /// file cannot be made (<paramref name="problem"/> says why).
    /// </summary>
    public static ProfileLock? TryAcquire(string folder, out bool heldElsewhere, out string problem)
    {
        heldElsewhere = false;
        problem = "";
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (Directory.Exists(path)) { problem = $"{path} is a folder"; return null; }
            // FileShare.None takes an exclusive advisory lock that a second opener cannot get.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new ProfileLock(stream);
        }
        catch (IOException e) when (IsHeld(path, e))
        {
            heldElsewhere = true;
            problem = $"the profile {folder} is in use by another running game";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // A sharing failure on a lock file that exists means someone holds it; other failures are real problems.
    private static bool IsHeld(string path, IOException e) => File.Exists(path) && e is not (DirectoryNotFoundException or PathTooLongException)
        && (e.HResult == 11 || e.HResult == unchecked((int)0x80070020) || e.Message.Contains("used by another process", StringComparison.OrdinalIgnoreCase));

    public void Dispose() => _stream.Dispose();
}
