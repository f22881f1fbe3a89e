using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessaro.Engine;

/// <summary>A file the game will not read or write: not a regular file, a link, or larger than its kind allows.</summary>
public sealed class UnsafeFileException(string message) : IOException(message)
{
    /// <summary>The file is a regular one, only larger than its kind allows.</summary>
    public bool TooLarge { get; init; }
}

/// <summary>
/// Opening the game's files without surprises. Only regular files are read: a FIFO would block the game for good,
/// a device such as /dev/zero never ends, a folder is not a file; and a file is measured before it is read, so a
/// huge one is refused instead of exhausting memory. Links are not followed where the game owns the folder.
/// </summary>
public static class SafeFile
{
    /// <summary>The largest settings or preferences file read: far more than any real one needs.</summary>
    public const long SettingsLimit = 1L << 20;

    /// <summary>The largest image file read: the decoder's largest picture stored without any compression, and some.</summary>
    public const long ImageLimit = PngCodec.MaxPixels * 4 + (1L << 20);

    /// <summary>The largest script or text file read.</summary>
    public const long TextLimit = 16L << 20;

    /// <summary>
    /// Reads a regular file whole. <paramref name="followLink"/> false refuses a file that is itself a link.
    /// Throws <see cref="FileNotFoundException"/> when nothing is there and <see cref="UnsafeFileException"/> for a
    /// FIFO, device, folder, refused link or a file over <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes, bool followLink = false)
    {
        using var stream = OpenRead(path, maxBytes, followLink, out long length);
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break; // shrank while read: what was there is all there is
            read += n;
        }
        // One byte more than was measured means the file grew while read: it is not the file that was measured.
        if (read == bytes.Length && stream.ReadByte() >= 0) throw new UnsafeFileException($"{path} changed while it was read");
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>Opens a regular file for reading after checking its kind and size; the stream does not block.</summary>
    public static FileStream OpenRead(string path, long maxBytes, bool followLink, out long length)
    {
        var handle = Open(path, Native.O_RDONLY | (followLink ? 0 : Native.O_NOFOLLOW), 0, FileAccess.Read);
        try
        {
            length = RegularFileLength(handle, path);
            if (length > maxBytes) throw new UnsafeFileException($"{path} is {length} bytes, more than the {maxBytes} allowed") { TooLarge = true };
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Opens a file for appending, creating it if need be; a link or anything but a regular file is refused.</summary>
    public static FileStream OpenAppend(string path)
    {
        var handle = Open(path, Native.O_WRONLY | Native.O_APPEND | Native.O_CREAT | Native.O_NOFOLLOW, 0b110_100_100, FileAccess.Write);
        try
        {
            RegularFileLength(handle, path);
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Opens a regular file for reading and writing, creating it if need be; a link or anything else is refused.</summary>
    public static FileStream OpenReadWrite(string path)
    {
        var handle = Open(path, Native.O_RDWR | Native.O_CREAT | Native.O_NOFOLLOW, 0b110_100_100, FileAccess.ReadWrite);
        try
        {
            RegularFileLength(handle, path);
            return new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>True when the path itself is a symbolic link (whatever it points to, or nothing).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>True when something (a file, folder, link, FIFO...) has this name.</summary>
    public static bool AnythingAt(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>Renames a name to a new one: a link is renamed itself, whatever it points to; a folder moves whole.</summary>
    public static void Rename(string from, string to)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(from) && !IsLink(from)) Directory.Move(from, to);
            else File.Move(from, to);
            return;
        }
        if (Native.rename(from, to) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno == Native.ENOENT ? new FileNotFoundException($"{from} does not exist", from) : new IOException($"{from} cannot be renamed (error {errno})");
        }
    }

    private static SafeFileHandle Open(string path, int flags, int mode, FileAccess access)
    {
        if (!OperatingSystem.IsLinux()) return OpenPortable(path, flags, access);
        // Non-blocking, so that opening a FIFO returns at once instead of waiting for a writer.
        int fd = Native.open(path, flags | Native.O_NONBLOCK | Native.O_CLOEXEC, mode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                Native.ENOENT => new FileNotFoundException($"{path} does not exist", path),
                Native.ELOOP => new UnsafeFileException($"{path} is a link"),
                Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"{path}: permission denied"),
                Native.EISDIR => new UnsafeFileException($"{path} is a folder"),
                Native.ENXIO => new UnsafeFileException($"{path} is not a regular file"),
                _ => new IOException($"{path} cannot be opened (error {errno})"),
            };
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Where the system calls are not at hand: the same checks made on the path just before opening.</summary>
    private static SafeFileHandle OpenPortable(string path, int flags, FileAccess access)
    {
        if ((flags & Native.O_NOFOLLOW) != 0 && IsLink(path)) throw new UnsafeFileException($"{path} is a link");
        if (Directory.Exists(path)) throw new UnsafeFileException($"{path} is a folder");
        var mode = (flags & Native.O_CREAT) != 0 ? FileMode.OpenOrCreate : FileMode.Open;
        if ((flags & Native.O_RDWR) != 0) access = FileAccess.ReadWrite;
        var handle = File.OpenHandle(path, mode, access, FileShare.ReadWrite | FileShare.Delete);
        if ((flags & Native.O_APPEND) != 0) RandomAccess.GetLength(handle);
        return handle;
    }

    /// <summary>The file's length, or an error when the handle is not a regular file.</summary>
    private static long RegularFileLength(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux()) return RandomAccess.GetLength(handle);
        var stx = new byte[256];
        if (Native.statx(handle.DangerousGetHandle().ToInt32(), "", Native.AT_EMPTY_PATH, Native.STATX_TYPE | Native.STATX_SIZE, stx) != 0)
            throw new IOException($"{path} cannot be examined (error {Marshal.GetLastPInvokeError()})");
        int type = BitConverter.ToUInt16(stx, 28) & Native.S_IFMT;
        if (type != Native.S_IFREG)
            throw new UnsafeFileException(type == Native.S_IFDIR ? $"{path} is a folder" : $"{path} is not a regular file");
        return (long)BitConverter.ToUInt64(stx, 40);
    }

    private static class Native
    {
        public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public static readonly int O_NOFOLLOW =
            RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        public const int ENOENT = 2, EPERM = 1, ENXIO = 6, EACCES = 13, EISDIR = 21, ELOOP = 40;
        public const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        public const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, byte[] buffer);
    }
}
