using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// What a script or a tool may ask of the running game beyond plain pointer and key input. The desktop program's
/// script commands go through this, so they never reach into the game's controllers themselves.
/// </summary>
public interface IGameAutomation
{
    /// <summary>Opens picture P of category C as its gallery button would; false for a key outside the catalogue.</summary>
    bool OpenPicture(int category, int picture);

    /// <summary>
    /// Where the centre of cell (x, y) of the open picture is on the screen now, in pixels from the lower-left
    /// corner (y counts rows from the bottom); null when no picture is open.
    /// </summary>
    Vector2? CellScreenPoint(int x, int y);

    /// <summary>Opens the advert inspector; false while there is no advert object yet.</summary>
    bool OpenAdInspector();

    /// <summary>A file dropped on the window: an image becomes a new picture of the player's own.</summary>
    void DropFile(string path);
}

/// <summary>The game's answers to automation requests, for one world.</summary>
public sealed class GameAutomation(World world) : IGameAutomation
{
    public bool OpenPicture(int category, int picture) => TessaroGame.OpenPicture(world, category, picture);

    public Vector2? CellScreenPoint(int x, int y) => world.FindObjectOfType<GameManager>()?.CellScreenPoint(x, y);

    public void DropFile(string path) => ImageIntake.For(world).Take(path);

    public bool OpenAdInspector()
    {
        if (world.GlobalValues.adsScript is not { } ads) return false;
        ads.AdInspector();
        return true;
    }
}
