using System.Collections;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Hands an image and a short text with the store link to the system's sharing. The image is written as
/// "screenshot.png" in the data folder first; the share request goes out once that file exists.
/// </summary>
public sealed class Sharing : Component
{
    public const string ShareTextStart = "Creativity takes courage. \n";
    public const float FileCheckSeconds = 0.05f;

    public string ScreenshotName = "screenshot.png";
    public string url = "";

    /// <summary>The scene's share panel, shown with the image once a share goes out.</summary>
    public SharePanel? panel;

    public const string ShareFailedToast = "Could not prepare the picture to share";

    private string DataFolder => World.Services.Application.persistentDataPath;

    protected override void Start() => World.GlobalValues.sharing = this;

    public string ShareText => ShareTextStart + url + "\n";

    public void ShareScreenshotWithText(Texture2D? texture)
    {
        url = World.GlobalValues.storeLink();
        var path = DataFolder + "/" + ScreenshotName;
        var files = World.Services.Files;
        try
        {
            if (files.Exists(path)) files.Delete(path);
            if (texture == null) World.Services.Capture.CaptureToFile(path);
            else files.WriteAllBytes(path, texture.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"sharing: could not write {path}: {e.Message}");
            World.GlobalValues.toast?.Show(ShareFailedToast, 1.5f);
            return;
        }
        StartCoroutine(delayedShare(path));
    }

    private IEnumerator delayedShare(string path)
    {
        while (!World.Services.Files.Exists(path)) yield return new WaitForSeconds(FileCheckSeconds);
        var subject = World.Services.Application.productName;
        World.Services.Share.Share(path, subject, ShareText);
        panel?.Open(path, subject + "\n" + ShareText);
    }

    /// <summary>Removes the PNG files sharing leaves directly in the data folder; pictures' progress is untouched.</summary>
    public void Clear_SavedScreenShots()
    {
        foreach (var file in World.Services.Files.ListFiles(DataFolder, "*.png"))
        {
            try { World.Services.Files.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                World.Log.Warning($"sharing: could not delete {file}: {e.Message}");
            }
        }
    }
}
