using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    public const string GalleryScene = "Gallery";
    public const float AlertSeconds = 1.5f;
    public const string SaveFailedAlert = "Could not save your picture. Free some disk space, then try again.";

    /// <summary>Back to the gallery, or out of a completion view opened on purpose.</summary>
    public void back()
    {
        MusicManager.Click();
        if (isDone)
        {
            isDone = false;
            setIconsVisibility(true);
            return;
        }
        Leave(GalleryScene);
    }

    public void home()
    {
        MusicManager.Click();
        Leave(HomeScene.Name);
    }

    /// <summary>
    /// Stores the picture and opens the next screen. If the files cannot be written the player stays in the
    /// picture with everything still painted, is told so, and the next back or home tries again.
    /// </summary>
    private void Leave(string scene)
    {
        LoadingPanel.SetActive(true);
        if (!LeaveStep())
        {
            LoadingPanel.SetActive(false);
            showAlertMessage(SaveFailedAlert);
            return;
        }
        OpenScreen(scene);
    }

    /// <summary>Opens another screen; a build without that screen goes home instead.</summary>
    private void OpenScreen(string scene) => World.Scenes.LoadScene(World.Scenes.Has(scene) ? scene : HomeScene.Name);

    /// <summary>The leave step; false when the progress could not be stored.</summary>
    public bool LeaveStep()
    {
        GetComponent<ProgressKeeper>()?.FinishRunningSave(); // one writer of the picture's files at a time
        if (!IsUserColorTheTexture)
        {
            if (Thumbnails.Pattern(World, category, model) is { } patternImage) SetThumbnail(patternImage);
            return true;
        }
        if (!SetAsideUnreadProgress()) return false;
        // Both images are encoded at once; the progress file is written first, so that a crash before the preview is
        // written leaves a preview that shows less than the progress file, never more.
        var preview = combineTwoTexture();
        var layer = colorTexture2D;
        var progressPng = Task.Run(() => layer.EncodeToPNG());
        var previewPng = preview.EncodeToPNG();
        var folder = "List/" + category;
        if (!saveTextureToFile(progressPng.Result, folder, model + "c")) return false;
        if (!saveTextureToFile(previewPng, folder, model.ToString(System.Globalization.CultureInfo.InvariantCulture))) return false;
        World.Log.Line($"colouring: saved List/{category}/{model} ({PaintedCellCount()} cells painted)");
        return true;
    }

    /// <summary>The paintable cells that are painted: all of them but those still listed.</summary>
    internal int PaintedCellCount()
    {
        int paintable = 0;
        var data = greyTexture2D.RawData;
        for (int i = 3; i < data.Length; i += 4)
            if (data[i] >= 128) paintable++; // alpha at least one half, as the pattern reading counts it
        return paintable - mapping.Sum(l => l.Count);
    }

    /// <summary>Writes one PNG under the data folder; each file is replaced whole or not at all.</summary>
    private bool saveTextureToFile(Texture2D texture, string folderName, string fileName) =>
        saveTextureToFile(texture.EncodeToPNG(), folderName, fileName);

    private bool saveTextureToFile(byte[] png, string folderName, string fileName)
    {
        var folder = DataFolder + "/" + folderName;
        var path = folder + "/" + fileName + ".png";
        try
        {
            if (!Files.DirectoryExists(folder)) Files.CreateDirectory(folder);
            Files.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Line($"colouring: could not save {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The picture as painted so far: painted cells (and white background cells) as their tiles, unpainted cells as
    /// plain squares of their pattern colour. Also becomes the picture's thumbnail.
    /// </summary>
    private Texture2D combineTwoTexture()
    {
        int p = Math.Max(1, pixelPerInch), w = (int)textureSize.X, h = (int)textureSize.Y;
        var result = new Texture2D(p * w, p * h) { filterMode = FilterMode.Point, name = "preview" };
        ProgressImages.ComposePreview(colorTexture2D.RawData, greyTexture2D.RawData, w, h, p, result.RawData);
        result.MarkChanged(new RectInt(0, 0, result.Width, result.Height));
        result.Apply();
        SetThumbnail(new Sprite(result, new RectInt(0, 0, result.Width, result.Height), new Vector2(1, 1), 100f));
        return result;
    }

    private void SetThumbnail(Sprite sprite)
    {
        if (category >= GlobalValues.listofList.Count) return;
        var list = GlobalValues.listofList[category];
        if (model < list.Count) list[model] = sprite;
    }

    public void showAlertMessage(string message)
    {
        alertMessage.text = message;
        alertMessage.gameObject.SetActive(true);
        CancelInvoke(nameof(hideAlertMessage));
        Invoke(nameof(hideAlertMessage), AlertSeconds);
    }

    public void hideAlertMessage() => alertMessage.gameObject.SetActive(false);
}
