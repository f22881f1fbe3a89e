/*
 * Exercises ReplayJournal against real files: groups of painted cells are added, saved, then
 * loaded again together with a painted-cell array that plays the part of the progress picture.
 * Load treats that array as the truth. A journal that agrees with it keeps its painting order,
 * painted cells missing from a torn journal are added after the good part, and a journal that
 * contradicts it is replaced by plain reading order with Problem set. xUnit makes a new instance
 * of the class for each test case, so folder, store and log are never shared between cases.
 */
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

public sealed class ReplayJournalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-replay-").FullName;
    private readonly DiskFileStore files = new();
    private readonly MemoryLog log = new();
    private string JournalPath => Path.Combine(dir, "0.replay");

    public void Dispose() => Directory.Delete(dir, true);

    // A 4 x 3 picture; cells are numbered from the bottom row.
    private const int W = 4, H = 3;

    /// <summary>
    /// Cell numbers must lie below W * H = 12; with no arguments the result is a blank picture.
    /// </summary>
    private static bool[] Painted(params int[] cells)
    {
        var p = new bool[W * H];
        foreach (var c in cells) p[c] = true;
        return p;
    }

    /// <summary>
    /// Times are 100 plus the position within the group, so they start again at 100 with each
    /// group: saving (5, 6, 7) and then (0) gives 100, 101, 102, 100.
    /// </summary>
    private static ReplayJournal.Entry[] Group(params int[] cells) => cells.Select((c, i) => new ReplayJournal.Entry(c, 100 + i)).ToArray();

    private ReplayJournal Fresh() => ReplayJournal.Load(files, JournalPath, W, H, Painted());

    private static int[] Order(ReplayJournal j) => j.Entries.Select(e => e.cell).ToArray();

    /// <summary>Cells in reading order: the top row (8..11) first, then 4..7, then 0..3.</summary>
    private static IEnumerable<int> Reading(params int[] painted) => ReplayJournal.ReadingOrder(W, H).Where(painted.Contains);

    [Fact]
    public void Strokes_are_appended_at_each_save_and_read_back_in_order_with_their_times()
    {
        var j = Fresh();
        j.AddPainted(Group(5, 6, 7));
        Assert.True(j.Save(files, log));
        var first = File.ReadAllBytes(JournalPath);
        j.AddPainted(Group(0));
        j.AddPainted(Group(11, 10));
        Assert.True(j.Save(files, log));
        var second = File.ReadAllBytes(JournalPath);

        Assert.Equal(first, second[..first.Length]); // the first save's bytes are left alone: the file only grows
        var read = ReplayJournal.Load(files, JournalPath, W, H, Painted(5, 6, 7, 0, 11, 10));
        Assert.Null(read.Problem);
        Assert.Equal(new[] { 5, 6, 7, 0, 11, 10 }, Order(read));
        Assert.Equal(new[] { 100, 101, 102, 100, 100, 101 }, read.Entries.Select(e => e.millis));
    }

    [Fact]
    public void Undone_cells_leave_the_order()
    {
        var j = Fresh();
        j.AddPainted(Group(1, 2, 3));
        j.Save(files, log);
        // Cell 2 is already on disk from the first save, so the second save has to carry the
        // removal as well as the new cell 9.
        j.RemovePainted(new[] { 2 });
        j.AddPainted(Group(9));
        j.Save(files, log);

        Assert.Equal(new[] { 1, 3, 9 }, Order(j));
        // Cell 2 is not in the painted array, so a journal still naming it would be rebuilt in
        // reading order, with 9 ahead of 1 and 3. Getting 1, 3, 9 shows that the removal was
        // stored.
        Assert.Equal(new[] { 1, 3, 9 }, Order(ReplayJournal.Load(files, JournalPath, W, H, Painted(1, 3, 9))));
    }

    [Fact]
    public void A_save_torn_at_any_byte_keeps_the_whole_records_and_the_next_save_goes_on_from_them()
    {
        var j = Fresh();
        j.AddPainted(Group(4, 5));
        j.Save(files, log);
        // The length after the first save marks where the second save's bytes begin. The loop cuts
        // from there, with none of those bytes kept, up to one byte short of the whole file.
        int good = (int)new FileInfo(JournalPath).Length;
        j.AddPainted(Group(8, 9, 10));
        j.Save(files, log);
        var whole = File.ReadAllBytes(JournalPath);

        for (int cut = good; cut < whole.Length; cut++)
        {
            // A crash in the middle of the second save: only part of its record reached the disk.
            File.WriteAllBytes(JournalPath, whole[..cut]);
            var painted = Painted(4, 5, 8, 9, 10);

            var read = ReplayJournal.Load(files, JournalPath, W, H, painted);

            // The progress file says 8, 9 and 10 are painted: they follow the journal's good part in reading order.
            Assert.Equal(new[] { 4, 5 }.Concat(Reading(8, 9, 10)), Order(read));
            read.AddPainted(Group(0));
            Assert.True(read.Save(files, log));
            var again = ReplayJournal.Load(files, JournalPath, W, H, Painted(4, 5, 8, 9, 10, 0));
            Assert.Null(again.Problem);
            Assert.Equal(Order(read), Order(again));
        }
    }

    public static TheoryData<string> Untrusted => new()
    {
        "missing", "empty", "truncated header", "not a journal", "another size", "names an unpainted cell", "bit flipped",
    };

    [Theory]
    [MemberData(nameof(Untrusted))]
    public void A_journal_that_does_not_match_the_progress_is_rebuilt_from_it_in_reading_order(string kind)
    {
        // The stored order is 0, 1, 2, 3, 8, while reading order puts the top row's 8 first, so a
        // rebuilt order can be told from the stored one whenever 8 is still painted.
        var j = Fresh();
        j.AddPainted(Group(0, 1, 2, 3));
        j.AddPainted(Group(8));
        j.Save(files, log);
        var bytes = File.ReadAllBytes(JournalPath);
        var painted = Painted(0, 1, 2, 3, 8);
        switch (kind)
        {
            case "missing": File.Delete(JournalPath); break;
            case "empty": File.WriteAllBytes(JournalPath, Array.Empty<byte>()); break;
            case "truncated header": File.WriteAllBytes(JournalPath, bytes[..5]); break;
            case "not a journal": File.WriteAllBytes(JournalPath, "\x89PNG not this"u8.ToArray()); break;
            case "another size":
            {
                // The same five cells are saved for a 5 x 5 picture. They are all below 12 and
                // painted here too, so only the picture size sets this journal apart.
                var other = ReplayJournal.Load(files, JournalPath + ".x", 5, 5, new bool[25]);
                other.AddPainted(Group(0, 1, 2, 3, 8));
                other.Save(files, log);
                File.Copy(JournalPath + ".x", JournalPath, true);
                break;
            }
            // The file stays as it was and the progress changes instead: the journal now names a
            // cell the picture lacks.
            case "names an unpainted cell": painted[8] = false; break;
            case "bit flipped": bytes[12] ^= 0x10; File.WriteAllBytes(JournalPath, bytes); break;
        }
        // Computed after the switch because one case clears painted[8], which leaves 0, 1, 2, 3 as
        // the expected order.
        var expected = Reading(Enumerable.Range(0, W * H).Where(c => painted[c]).ToArray()).ToArray();

        var read = ReplayJournal.Load(files, JournalPath, W, H, painted);

        Assert.NotNull(read.Problem);
        Assert.Equal(expected, Order(read));
        // The next save writes the rebuilt order whole, so later strokes are appended to a journal that matches.
        read.AddPainted(Group(7));
        Assert.True(read.Save(files, log));
        // Cell 7 has to be marked before loading again, or the journal would name an unpainted
        // cell and be rebuilt. Reading order would place 7 ahead of the bottom row; finding it
        // last shows that the saved journal was used.
        painted[7] = true;
        var again = ReplayJournal.Load(files, JournalPath, W, H, painted);
        Assert.Null(again.Problem);
        Assert.Equal(expected.Append(7), Order(again));
    }

    [Fact]
    public void A_failed_save_keeps_its_records_for_the_next_one()
    {
        var faulty = new FaultyFileStore();
        var j = ReplayJournal.Load(faulty, JournalPath, W, H, Painted());
        j.AddPainted(Group(3));
        // Armed after Load so that the first Save meets the failure. Nothing is added before the
        // second Save, which succeeds on the same store.
        faulty.FailAt["write"] = 1;

        Assert.False(j.Save(faulty, log));
        Assert.True(j.Save(faulty, log));
        Assert.Equal(new[] { 3 }, Order(ReplayJournal.Load(files, JournalPath, W, H, Painted(3))));
    }
}
