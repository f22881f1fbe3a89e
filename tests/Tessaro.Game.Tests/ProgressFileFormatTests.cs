namespace Tessaro.Game.Tests;

/// <summary>
/// A picture's progress and preview files as an earlier version of the game wrote them (Fixtures/progress-4x3):
/// this version must resume them and write exactly the same bytes, so saved pictures move between versions both ways.
/// </summary>
public class ProgressFileFormatTests
{
    private static readonly string[] Picture = { "RGB.", "GGRB", "RRBY" };
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "progress-4x3", name);

    /// <summary>What the earlier version painted: two red cells by hand, then every green cell.</summary>
    private static void PaintAsTheFixtureWasPainted(ColouringFixture f)
    {
        f.TapCell(0, 0);
        f.TapCell(1, 0);
        f.SelectColour(f.Game.colorTrack[ColouringFixture.Palette['G'].RoundedToTenths()]);
        f.TapCell(0, 1);
        f.TapCell(1, 1);
        f.TapCell(1, 2);
    }

    private static void AssertFilesAreTheFixture(ColouringFixture f)
    {
        Assert.Equal(File.ReadAllBytes(Fixture("0c.png")), File.ReadAllBytes(f.ProgressFile));
        Assert.Equal(File.ReadAllBytes(Fixture("0.png")), File.ReadAllBytes(f.PreviewFile));
    }

    [Fact]
    public void Progress_written_by_the_earlier_version_resumes_and_is_written_back_unchanged()
    {
        using var f = new ColouringFixture();
        Directory.CreateDirectory(Path.GetDirectoryName(f.ProgressFile)!);
        File.Copy(Fixture("0c.png"), f.ProgressFile);
        File.Copy(Fixture("0.png"), f.PreviewFile);
        f.Open(ColouringFixture.Pattern(Picture));
        f.Game.yes();
        f.Driver.Frames(2);

        var m = f.Game.Model!;
        Assert.Equal(new[] { 6, 8 }, m.mapping[0]); // red
        Assert.Equal(new[] { 2, 7, 10 }, m.mapping[1]); // blue
        Assert.Equal(new[] { 3 }, m.mapping[2]); // yellow
        Assert.Empty(m.mapping[3]); // green, finished
        Assert.Equal(0, m.Current);
        Assert.Equal(5, m.PaintedCount);

        Assert.True(f.Game.LeaveStep());
        AssertFilesAreTheFixture(f);
    }

    [Fact]
    public void The_same_painting_today_writes_the_same_bytes_as_the_earlier_version()
    {
        using var f = new ColouringFixture();
        f.Open(ColouringFixture.Pattern(Picture));
        PaintAsTheFixtureWasPainted(f);
        Assert.True(f.Game.LeaveStep());
        AssertFilesAreTheFixture(f);
    }
}
