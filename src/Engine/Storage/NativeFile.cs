using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Trailblaze.Engine.Storage;

/// <summary>
/// The few POSIX calls the managed file API does not offer: opening without blocking on a pipe, flushing
/// a folder so a rename inside it survives a power cut, and the plain open/write/fsync/rename of
/// <see cref="AtomicFileWriter"/> on paths made once (the managed calls allocate on every save). Elsewhere these
/// degrade to the managed equivalents.
/// </summary>
internal static partial class NativeFile
{
    private static bool IsLinux => OperatingSystem.IsLinux();

    private const int ORdOnly = 0, OWrOnly = 1, OCreat = 0x40, OExcl = 0x80, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int EIntr = 4;

    /// <summary>
    /// True where the flag values above hold (they differ on a few other Linux architectures, which take the
    /// managed path).
    /// </summary>
    public static bool CanWriteNatively => IsLinux && RuntimeInformation.ProcessArchitecture is
        Architecture.X64 or Architecture.X86 or Architecture.Arm64 or Architecture.Arm;

    // O_DIRECTORY differs between the two Linux flag layouts in use.
    private static int ODirectory => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static unsafe partial int Open(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static unsafe partial int Rename(byte* from, byte* to);

    [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true)]
    private static unsafe partial int Unlink(byte* path);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>
    /// Opens <paramref name="path"/> for reading without waiting for a writer when it is a pipe. Null with
    /// <paramref name="missing"/> set when it does not exist; throws IOException for other failures.
    /// </summary>
    public static SafeFileHandle? OpenForReading(string path, out bool missing)
    {
        missing = false;
        if (!IsLinux)
        {
            if (!File.Exists(path)) { missing = !Directory.Exists(path); if (missing) return null; }
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        int fd = Open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) { missing = true; return null; } // ENOENT
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Flushes a folder's entries to disk (best effort: some file systems do not support it).</summary>
    public static void FlushFolder(string folder)
    {
        if (!IsLinux) return;
        int fd = Open(folder, ORdOnly | ODirectory | OCloExec);
        if (fd < 0) return;
        Fsync(fd);
        Close(fd);
    }

    /// <summary>
    /// Makes every call of <see cref="TryWriteAtomically"/> once on nothing (an empty path, no descriptor), so the
    /// first real save finds them bound and allocates nothing either.
    /// </summary>
    public static unsafe void BindWriteCalls()
    {
        byte empty = 0;
        Open(&empty, OWrOnly | OCreat | OExcl | OCloExec, 0);
        Write(-1, &empty, 0);
        Fsync(-1);
        Close(-1);
        Rename(&empty, &empty);
        Unlink(&empty);
    }

    /// <summary>
    /// Writes <paramref name="content"/> to a new file <paramref name="tmp"/> (created exclusively, so a planted
    /// link is never followed), flushes it to disk, renames it over <paramref name="path"/> and flushes
    /// <paramref name="folder"/>. Each path is NUL-terminated UTF-8. False when any step failed; the temporary
    /// file is gone then and the old file untouched, and the caller takes the managed path, which reports why.
    /// Allocates nothing.
    /// </summary>
    public static unsafe bool TryWriteAtomically(byte[] path, byte[] tmp, byte[] folder, ReadOnlySpan<byte> content)
    {
        fixed (byte* pPath = path, pTmp = tmp, pFolder = folder, pContent = content)
        {
            // Read and write for everyone the umask allows, as the managed API creates files.
            int fd = Open(pTmp, OWrOnly | OCreat | OExcl | OCloExec, 0x1B6);
            if (fd < 0) return false;
            bool written = WriteAll(fd, pContent, content.Length) && Fsync(fd) == 0;
            // A failed close can be the write's own failure reported late (a network file system).
            written &= Close(fd) == 0;
            if (!written || Rename(pTmp, pPath) != 0)
            {
                Unlink(pTmp);
                return false;
            }
            int dir = Open(pFolder, ORdOnly | ODirectory | OCloExec, 0);
            if (dir >= 0)
            {
                Fsync(dir);
                Close(dir);
            }
            return true;
        }
    }

    private static unsafe bool WriteAll(int fd, byte* data, int length)
    {
        int done = 0;
        while (done < length)
        {
            nint n = Write(fd, data + done, length - done);
            if (n < 0 && Marshal.GetLastPInvokeError() == EIntr) continue;
            if (n <= 0) return false;
            done += (int)n;
        }
        return true;
    }
}
