/*
 * Checks where a saved window may reopen, how its placement survives a trip through a file, and
 * what size a first start gets. The file tests call WindowPlacement.Save and Load on a path under
 * a temporary folder and collect the reported lines in a list. The other tests work on numbers
 * alone.
 */
namespace Tessaro.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-window-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly WindowPlacement.Monitor[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440) };

    [Theory]
    [InlineData(100, 100, true)]      // on the first monitor
    [InlineData(3000, 200, true)]     // on the second
    [InlineData(1850, 50, true)]      // straddling both, its title bar still grabbable
    [InlineData(-700, 100, true)]     // mostly off to the left, enough of the top strip left
    [InlineData(-790, 100, false)]    // only a sliver left
    [InlineData(5000, 100, false)]    // a monitor that has gone
    [InlineData(100, 1070, false)]    // its title bar all but below the screen's bottom edge
    [InlineData(2000, 1400, true)]    // low on the taller monitor
    [InlineData(100, -60, false)]     // title bar above the top
    public void A_place_is_used_only_when_its_title_bar_can_be_grabbed_on_some_monitor(int x, int y, bool on)
    {
        // At a width of 800, x = -700 leaves 100 pixels in view and passes, while x = -790 leaves
        // 10 and fails. At y = 1070 only 10 pixels of height remain above the first monitor's edge
        // at 1080.
        var p = new WindowPlacement(x, y, 800, 600, false, false);
        Assert.Equal(on, p.IsOnSomeMonitor(TwoMonitors));
    }

    [Theory]
    [MemberData(nameof(Tessaro.Tests.FileKinds.Data), MemberType = typeof(Tessaro.Tests.FileKinds))]
    public void A_window_file_of_another_kind_is_ignored_at_once_and_the_next_save_replaces_it(string kind)
    {
        var path = Path.Combine(dir, "config", WindowPlacement.FileName);
        var outside = Tessaro.Tests.FileKinds.Plant(kind, path, Path.Combine(dir, "outside"));
        var lines = new List<string>();
        Assert.Null(WindowPlacement.Load(path, lines.Add));
        var placement = new WindowPlacement(40, 60, 1280, 720, false, false);
        placement.Save(path, lines.Add);
        Assert.Equal(placement, WindowPlacement.Load(path, lines.Add));
        // Plant gives null for a kind with no file elsewhere; otherwise Save must replace what
        // stands at the path without writing through to that file.
        if (outside != null) Assert.Equal("precious", File.ReadAllText(outside));
    }

    [Fact]
    public void The_placement_reads_back_as_written_and_a_broken_or_strange_file_is_ignored_with_a_line()
    {
        var path = Path.Combine(dir, "config", WindowPlacement.FileName);
        var lines = new List<string>();
        Assert.Null(WindowPlacement.Load(path, lines.Add)); // none yet: the first start fits the screen
        var placement = new WindowPlacement(40, 60, 1280, 720, true, false);
        placement.Save(path, lines.Add);
        Assert.Equal(placement, WindowPlacement.Load(path, lines.Add));
        // Neither the load of a missing file nor a normal save and load may report anything.
        Assert.Empty(lines);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));

        foreach (var bad in new[] { "{\"x\": 1, \"y\"", "null", "{\"width\": 10, \"height\": 10}", "{\"width\": 1e9}", "[1,2]" })
        {
            File.WriteAllText(path, bad);
            Assert.Null(WindowPlacement.Load(path, lines.Add));
        }
        // The list was empty before the loop, so the five ignored files account for all five
        // lines.
        Assert.Equal(5, lines.Count);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(800, 600)]
    [InlineData(3840, 2160)]
    public void The_first_start_fits_a_portrait_window_inside_the_screen(int w, int h)
    {
        // The monitor starts at (0, 0), so its far edges are simply w and h.
        var p = WindowPlacement.FitTo(new WindowPlacement.Monitor(0, 0, w, h));
        Assert.True(p.width <= w && p.height <= h && p.x >= 0 && p.y >= 0 && p.x + p.width <= w && p.y + p.height <= h);
        Assert.True(p.height > p.width);
    }
}
