using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The order in which a picture's cells were painted, kept beside its progress files so the finished picture can be
/// watched coming together. The file is small and only ever grows at its end, once per progress save:
///
///   header   "TRPL", version 1, pattern width and height (16-bit little-endian each)
///   record   kind (1 = cells painted, 2 = cells unpainted), count, then per cell its index as a signed difference
///            from the record's previous index and the milliseconds since the previous cell (all as LEB128 varints),
///            then the CRC-32 of the record's bytes (32-bit little-endian)
///
/// One stroke or one bucket is one record. A record cut short by a crash fails its CRC and ends the readable part;
/// the next save cuts it off and appends after the last good record. The progress PNG is the truth: the journal only
/// tells the order, and one that disagrees with it is rebuilt from the progress in reading order.
/// </summary>
public sealed class ReplayJournal
{
    private static readonly byte[] Magic = "TRPL"u8.ToArray();
    private const byte Version = 1;
    private const int HeaderLength = 9;
    private const byte PaintedRecord = 1;
    private const byte UnpaintedRecord = 2;

    public readonly record struct Entry(int cell, int millis);

    private readonly List<Entry> entries = new();
    private readonly List<byte[]> pending = new();
    private long validLength;
    private bool rewrite;

    public ReplayJournal(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
        rewrite = true;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The cells in the order they were painted, each with the milliseconds since the one before.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Why the stored journal was not used as it stood, or null when it was.</summary>
    public string? Problem { get; private set; }

    /// <summary>The picture's own file beside its progress file and preview: F/List/c/p.replay.</summary>
    public static string PathFor(string dataFolder, int category, int picture) =>
        dataFolder + "/List/" + category + "/" + picture + ".replay";

    /// <summary>
    /// Reads the journal of a picture whose painted cells (from the progress file) are <paramref name="painted"/>,
    /// indexed as the game's cells (row 0 at the bottom). A journal that is missing, broken, for another size, or
    /// names a cell the progress shows unpainted is set aside and rebuilt in reading order; cells painted but missing
    /// from a good journal (a crash between the progress save and the journal's) follow in reading order.
    /// </summary>
    public static ReplayJournal Load(IFileStore files, string path, int width, int height, bool[] painted)
    {
        var journal = new ReplayJournal(path, width, height);
        byte[] bytes = Array.Empty<byte>();
        try { if (files.Exists(path)) bytes = files.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { journal.Problem = "cannot be read: " + e.Message; }

        var order = new List<Entry>();
        bool trusted = journal.Problem == null && bytes.Length > 0 && journal.Parse(bytes, order);
        if (bytes.Length == 0 && journal.Problem == null) journal.Problem = "is missing";
        if (trusted)
        {
            var seen = new bool[width * height];
            foreach (var e in order)
            {
                if (!painted[e.cell]) { journal.Problem = $"names cell {e.cell}, which the progress shows unpainted"; trusted = false; break; }
                seen[e.cell] = true;
            }
            if (trusted)
            {
                journal.entries.AddRange(order);
                journal.rewrite = false;
                var missing = ReadingOrder(width, height).Where(c => painted[c] && !seen[c]).ToList();
                if (missing.Count > 0)
                {
                    journal.Problem = $"lacks {missing.Count} painted cells";
                    journal.AddPainted(missing.Select(c => new Entry(c, 0)).ToList());
                }
                return journal;
            }
        }
        journal.entries.Clear();
        journal.rewrite = true;
        journal.validLength = 0;
        journal.entries.AddRange(ReadingOrder(width, height).Where(c => painted[c]).Select(c => new Entry(c, 0)));
        return journal;
    }

    /// <summary>Cells as a page is read: the top row first, each row from the left.</summary>
    public static IEnumerable<int> ReadingOrder(int width, int height)
    {
        for (int y = height - 1; y >= 0; y--)
            for (int x = 0; x < width; x++)
                yield return y * width + x;
    }

    /// <summary>Records one stroke or one bucket: the cells in the order they turned.</summary>
    public void AddPainted(IReadOnlyList<Entry> group)
    {
        if (group.Count == 0) return;
        entries.AddRange(group);
        pending.Add(Record(PaintedRecord, group));
    }

    /// <summary>Records cells that were unpainted again (an undo): they leave the order.</summary>
    public void RemovePainted(IReadOnlyCollection<int> cells)
    {
        if (cells.Count == 0) return;
        var gone = cells.ToHashSet();
        entries.RemoveAll(e => gone.Contains(e.cell));
        pending.Add(Record(UnpaintedRecord, cells.Select(c => new Entry(c, 0)).ToList()));
    }

    /// <summary>Forgets everything: the picture starts over.</summary>
    public void Clear()
    {
        entries.Clear();
        pending.Clear();
        rewrite = true;
    }

    public bool HasUnsaved => pending.Count > 0 || rewrite && entries.Count > 0;

    /// <summary>
    /// Stores what was recorded since the last save: appended to a good file, or the whole journal written anew
    /// (temporary file, then rename) when the file was missing or could not be trusted. False when it failed; the
    /// records stay pending for the next save.
    /// </summary>
    public bool Save(IFileStore files, ILog log)
    {
        if (!HasUnsaved) return true;
        try
        {
            if (rewrite)
            {
                using var whole = new MemoryStream();
                whole.Write(Header());
                if (entries.Count > 0) whole.Write(Record(PaintedRecord, entries));
                var bytes = whole.ToArray();
                files.WriteAllBytes(Path, bytes);
                validLength = bytes.Length;
                rewrite = false;
            }
            else
            {
                var tail = pending.SelectMany(r => r).ToArray();
                files.Append(Path, validLength, tail);
                validLength += tail.Length;
            }
            pending.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"replay: could not save {Path}: {e.Message}");
            return false;
        }
    }

    private byte[] Header()
    {
        var h = new byte[HeaderLength];
        Magic.CopyTo(h, 0);
        h[4] = Version;
        h[5] = (byte)Width; h[6] = (byte)(Width >> 8);
        h[7] = (byte)Height; h[8] = (byte)(Height >> 8);
        return h;
    }

    private static byte[] Record(byte kind, IReadOnlyList<Entry> cells)
    {
        using var ms = new MemoryStream();
        ms.WriteByte(kind);
        WriteVarint(ms, (uint)cells.Count);
        int previous = 0;
        foreach (var e in cells)
        {
            int delta = e.cell - previous;
            WriteVarint(ms, (uint)((delta << 1) ^ (delta >> 31)));
            WriteVarint(ms, (uint)Math.Max(0, e.millis));
            previous = e.cell;
        }
        uint crc = Crc32.Of(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(BitConverter.IsLittleEndian ? BitConverter.GetBytes(crc) : BitConverter.GetBytes(crc).Reverse().ToArray());
        return ms.ToArray();
    }

    /// <summary>Reads the header and every whole record; false when the header does not fit this picture.</summary>
    private bool Parse(byte[] b, List<Entry> order)
    {
        if (b.Length < HeaderLength || !b.AsSpan(0, 4).SequenceEqual(Magic) || b[4] != Version)
        {
            Problem = "is not a replay journal";
            return false;
        }
        int w = b[5] | b[6] << 8, h = b[7] | b[8] << 8;
        if (w != Width || h != Height)
        {
            Problem = $"is for a {w} x {h} picture";
            return false;
        }
        int at = HeaderLength;
        validLength = at;
        int cells = Width * Height;
        while (at < b.Length)
        {
            if (!TryRecord(b, ref at, cells, out var kind, out var list))
            {
                Problem = $"is cut short after {validLength} bytes";
                break;
            }
            if (kind == PaintedRecord) order.AddRange(list);
            else
            {
                var gone = list.Select(e => e.cell).ToHashSet();
                order.RemoveAll(e => gone.Contains(e.cell));
            }
            validLength = at;
        }
        return true;
    }

    private static bool TryRecord(byte[] b, ref int at, int cells, out byte kind, out List<Entry> list)
    {
        list = new List<Entry>();
        kind = 0;
        int p = at;
        if (p >= b.Length) return false;
        kind = b[p++];
        if (kind is not (PaintedRecord or UnpaintedRecord)) return false;
        if (!ReadVarint(b, ref p, out uint count) || count > cells) return false;
        int previous = 0;
        for (uint i = 0; i < count; i++)
        {
            if (!ReadVarint(b, ref p, out uint zig) || !ReadVarint(b, ref p, out uint ms)) return false;
            long delta = (zig >> 1) ^ -(long)(zig & 1);
            long cell = previous + delta;
            if (cell < 0 || cell >= cells || ms > int.MaxValue) return false;
            previous = (int)cell;
            list.Add(new Entry(previous, (int)ms));
        }
        if (p + 4 > b.Length) return false;
        uint stored = (uint)(b[p] | b[p + 1] << 8 | b[p + 2] << 16 | b[p + 3] << 24);
        if (stored != Crc32.Of(b.AsSpan(at, p - at))) return false;
        at = p + 4;
        return true;
    }

    private static void WriteVarint(Stream s, uint v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    private static bool ReadVarint(byte[] b, ref int p, out uint v)
    {
        v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (p >= b.Length) return false;
            byte x = b[p++];
            v |= (uint)(x & 0x7F) << shift;
            if ((x & 0x80) == 0) return true;
        }
        return false;
    }
}

/// <summary>The CRC-32 of zlib and PNG, for telling a whole record from a torn one.</summary>
public static class Crc32
{
    private static readonly uint[] Table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
