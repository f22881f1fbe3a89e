using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>The requests scripts make of the game: opening a picture and finding a cell on the screen.</summary>
public class AutomationTests
{
    [Fact]
    public void A_picture_opened_through_automation_paints_where_its_cell_point_is_tapped()
    {
        using var f = new ColouringFixture();
        f.Open(ColouringFixture.Pattern("RG", "GR"));
        var game = new GameAutomation(f.World);

        Assert.False(game.OpenPicture(0, GlobalValues.totalModels[0]));
        Assert.False(game.OpenPicture(-1, 0));
        Assert.True(game.OpenPicture(0, 0));
        f.Driver.Frames(2);

        f.Driver.Tap(game.CellScreenPoint(1, 1)!.Value); // green, the first colour met from the bottom row
        Assert.True(f.IsPainted(1, 1));
        Assert.False(f.IsPainted(0, 0));
    }

    [Fact]
    public void Without_an_open_picture_there_is_no_cell_to_tap_and_no_advert_inspector()
    {
        var world = TessaroGame.CreateHeadless();
        var game = new GameAutomation(world);
        Assert.Null(game.CellScreenPoint(0, 0));
        Assert.False(game.OpenAdInspector());
    }
}
