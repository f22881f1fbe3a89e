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

    /// <summary>Opens the home screen, as at the start of a run.</summary>
    void OpenHome();

    /// <summary>Opens the advert inspector; false while there is no advert object yet.</summary>
    bool OpenAdInspector();

    /// <summary>
    /// As the program ends in any ordinary way: the open picture is saved as leaving it saves it, when anything is
    /// new since its last save (nothing is written otherwise). False when it could not be written.
    /// </summary>
    bool SaveOpenPicture();

    /// <summary>The window was minimised or hidden: what is painted and not yet saved is saved now, off the frame.</summary>
    void SaveOpenPictureSoon();

    /// <summary>The program left the foreground or came back to it (its window minimised or shown again); the adverts react to it.</summary>
    void NotifyAppState(AppState state);

    /// <summary>A file dropped on the window: an image becomes a new picture of the player's own.</summary>
    void DropFile(string path);

    /// <summary>Makes an image file a new picture of the player's own at once; its key "C/P", or what went wrong.</summary>
    (string? picture, string? problem) ImportPicture(string path, int? cells, int? colours);

    /// <summary>How a picture's painting went, as an animated GIF; or what went wrong.</summary>
    (byte[]? gif, string? description, string? problem) ReplayAnimation(int category, int picture);
}

/// <summary>The game's answers to automation requests, for one world.</summary>
public sealed class GameAutomation(World world) : IGameAutomation
{
    public bool OpenPicture(int category, int picture) => TessaroGame.OpenPicture(world, category, picture);

    public Vector2? CellScreenPoint(int x, int y) => world.FindObjectOfType<GameManager>()?.CellScreenPoint(x, y);

    public bool SaveOpenPicture() => world.FindObjectOfType<ProgressKeeper>()?.SaveNow() ?? true;

    public void SaveOpenPictureSoon() => world.FindObjectOfType<ProgressKeeper>()?.SaveSoon();

    public void OpenHome() => world.Scenes.LoadNow(HomeScene.Name);

    public void NotifyAppState(AppState state)
    {
        if (world.Services.Ads is HouseAdService house) house.NotifyAppState(state);
    }

    public void DropFile(string path) => ImageIntake.For(world).Take(path);

    public (string? picture, string? problem) ImportPicture(string path, int? cells, int? colours)
    {
        var result = PictureImporter.Import(OwnPictures.For(world), path, cells, colours);
        return result.picture is { } made ? ($"{OwnPictures.Category}/{made.id}", null) : (null, result.problem);
    }

    public (byte[]? gif, string? description, string? problem) ReplayAnimation(int category, int picture)
    {
        if (ReplayExport.Load(world, category, picture, out var problem) is not { } replay) return (null, null, problem);
        var gif = ReplayGif.Encode(replay.pattern.RawData, replay.pattern.Width, replay.pattern.Height, replay.order);
        return (gif.gif, $"{gif.frames} frames, {gif.width} x {gif.height}, {gif.gif.Length} bytes", null);
    }

    public bool OpenAdInspector()
    {
        if (world.GlobalValues.adsScript is not { } ads) return false;
        ads.AdInspector();
        return true;
    }
}
