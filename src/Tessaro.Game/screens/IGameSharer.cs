using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// What the home screen needs of the scene's sharing object: hand an image to the share sheet with the game's
/// share text. The scene's sharing component implements it; a scene without one shares nothing.
/// </summary>
public interface IGameSharer
{
    void ShareScreenshotWithText(Texture2D? texture);
}
