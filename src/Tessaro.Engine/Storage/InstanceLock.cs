using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessaro.Engine;

/// <summary>
/// One running game per data folder: an advisory lock on a file in the folder, held for the whole run. The system
/// releases it when the program ends in any way, a kill included, so a stale lock never keeps the player out.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = ".tessaro.lock";

    private readonly SafeFileHandle? handle;
    private readonly FileStream? portable;

    private InstanceLock(SafeFileHandle? handle, FileStream? portable)
    {
        this.handle = handle;
        this.portable = portable;
    }

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>, or returns null when another program holds it. Taking it
    /// creates the lock file when missing (never through a link); failing to take it changes nothing on disk.
    /// </summary>
    public static InstanceLock? TryTake(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!OperatingSystem.IsLinux())
        {
            try { return new InstanceLock(null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (IOException) { return null; }
        }
        int fd = open(path, O_RDWR | O_CREAT | O_CLOEXEC | O_NOFOLLOW, 0b110_100_100);
        if (fd < 0 && Marshal.GetLastPInvokeError() == ELOOP)
        {
            // A link planted under the lock's name is set aside, never followed.
            AtomicFile.MoveAside(path);
            fd = open(path, O_RDWR | O_CREAT | O_CLOEXEC | O_NOFOLLOW, 0b110_100_100);
        }
        if (fd < 0) throw new IOException($"{path} cannot be opened for the lock (error {Marshal.GetLastPInvokeError()})");
        var h = new SafeFileHandle(fd, ownsHandle: true);
        if (flock(fd, LOCK_EX | LOCK_NB) == 0) return new InstanceLock(h, null);
        int errno = Marshal.GetLastPInvokeError();
        h.Dispose();
        if (errno == EWOULDBLOCK) return null;
        throw new IOException($"{path} cannot be locked (error {errno})");
    }

    public void Dispose()
    {
        handle?.Dispose();
        portable?.Dispose();
    }

    private const int O_RDWR = 2, O_CREAT = 0x40, O_CLOEXEC = 0x80000, LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11, ELOOP = 40;
    private static readonly int O_NOFOLLOW =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
