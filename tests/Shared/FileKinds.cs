using System.Runtime.InteropServices;

namespace Tessaro.Tests;

/// <summary>The kinds of thing that can stand where the game expects one of its files, and how to plant each.</summary>
public static class FileKinds
{
    public const string Fifo = "fifo", Folder = "folder", DevZero = "link to /dev/zero", Sparse = "huge sparse file",
        LinkOut = "link to a file outside", LinkIn = "link to a file inside";

    public static readonly string[] All = { Fifo, Folder, DevZero, Sparse, LinkOut };

    public static TheoryData<string> Data => new(All);

    /// <summary>
    /// Puts a thing of the given kind at <paramref name="path"/>. A link to a file outside points to a file
    /// "precious.txt" made in <paramref name="outsideFolder"/>, whose path is returned; a link inside points to a
    /// copy beside <paramref name="path"/> of whatever <paramref name="inside"/> holds.
    /// </summary>
    public static string? Plant(string kind, string path, string outsideFolder, byte[]? inside = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Fifo:
                if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed");
                return null;
            case Folder:
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return null;
            case DevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case Sparse:
                using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(64L << 30);
                return null;
            case LinkIn:
            {
                var copy = path + ".real";
                File.WriteAllBytes(copy, inside ?? Array.Empty<byte>());
                File.CreateSymbolicLink(path, copy);
                return copy;
            }
            default:
            {
                Directory.CreateDirectory(outsideFolder);
                var target = Path.Combine(outsideFolder, "precious.txt");
                File.WriteAllText(target, "precious");
                File.CreateSymbolicLink(path, target);
                return target;
            }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
