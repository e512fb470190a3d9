using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Trailblaze.Engine.Storage;

/// <summary>
/// The few POSIX calls the managed file API does not offer: opening without blocking on a pipe, and flushing
/// a folder so a rename inside it survives a power cut. Elsewhere these degrade to the managed equivalents.
/// </summary>
internal static partial class NativeFile
{
    private static bool IsLinux => OperatingSystem.IsLinux();

    private const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;

    // O_DIRECTORY differs between the two Linux flag layouts in use.
    private static int ODirectory => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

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
}
