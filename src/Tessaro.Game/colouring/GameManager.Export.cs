using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    public const string SavedToast = "Saved to Gallery ";
    public const float ToastSeconds = 1.5f;
    public const string SaveFailedToast = "Could not save the picture to your pictures folder";

    /// <summary>Saves the picture as painted so far into the player's picture collection.</summary>
    public void savetoGallery()
    {
        MusicManager.Click(World);
        var image = combineTwoTexture();
        var app = World.Services.Application;
        string album = app.productName;
        string file = app.productName + "_" + World.Services.Clock.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".png";
        // A save the player asked for is answered either way: a failure is told, not only logged.
        World.GlobalValues.toast?.Show(World.Services.Gallery.SaveImage(image, album, file) == GalleryPermission.Granted ? SavedToast : SaveFailedToast, ToastSeconds);
    }

    /// <summary>Hands the picture as painted so far to sharing.</summary>
    public void share()
    {
        MusicManager.Click(World);
        var image = combineTwoTexture();
        World.GlobalValues.sharing?.ShareScreenshotWithText(image);
    }
}
