using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    public const float AlertSeconds = 1.5f;
    public const string SaveFailedAlert = "Could not save your picture. Free some disk space, then try again.";

    /// <summary>Back to the gallery, or out of a completion view opened on purpose.</summary>
    public void back()
    {
        MusicManager.Click(World);
        if (isDone)
        {
            isDone = false;
            setIconsVisibility(true);
            return;
        }
        Leave(GalleryScene.Name);
    }

    /// <summary>Stores the picture and opens the home screen.</summary>
    public void home()
    {
        MusicManager.Click(World);
        Leave(HomeScene.Name);
    }

    /// <summary>
    /// Stores the picture and opens the next screen. If the files cannot be written the player stays in the
    /// picture with everything still painted, is told so, and the next back or home tries again.
    /// </summary>
    private void Leave(string scene)
    {
        if (leaving) return;
        if (!IsReady)
        {
            // Still opening: nothing has been read that could be stored, and nothing the gallery shows changes.
            Leaving?.Invoke();
            OpenScreen(scene);
            return;
        }
        LoadingPanel.SetActive(true);
        if (IsUserColorTheTexture && (long)colourLayer.Width * colourLayer.Height * 4 >= BackgroundSaveBytes)
        {
            LeaveInBackground(scene);
            return;
        }
        if (!LeaveStep())
        {
            LoadingPanel.SetActive(false);
            showAlertMessage(SaveFailedAlert);
            return;
        }
        OpenScreen(scene);
    }

    /// <summary>A colour layer whose image of the tiles is this big is encoded and written away from the main thread, so leaving never stalls a frame.</summary>
    public const long BackgroundSaveBytes = 16L << 20;

    private bool leaving;
    private Task storing = Task.CompletedTask;

    /// <summary>
    /// The leave step of a big picture: the colour layer's cells are lent as they stand (nothing paints until the
    /// store ends), and both images of the tiles, both encodings
    /// and both writes run in the background while the loading panel shows. The next screen opens only once both
    /// files are written, exactly as a leave on the main thread would; if they cannot be, the player stays with
    /// everything still painted and is told so.
    /// </summary>
    private void LeaveInBackground(string scene)
    {
        Leaving?.Invoke();
        GetComponent<ProgressKeeper>()?.FinishRunningSave(); // one writer of the picture's files at a time
        // Nothing paints while the picture is being left, so the store reads the colour layer itself.
        if (TakeProgressSnapshot(handOver: true) is not { } snapshot)
        {
            LoadingPanel.SetActive(false);
            showAlertMessage(SaveFailedAlert);
            return;
        }
        leaving = true;
        var figure = Progress();
        storing = World.Services.Background(() =>
        {
            Sprite? thumbnail = null;
            bool saved = false;
            try
            {
                saved = snapshot.Write(out var previewPng);
                // The gallery gets the preview as it would read it from its file: at most the size it is shown.
                if (saved) thumbnail = Thumbnails.FromPreview(previewPng);
            }
            catch (Exception e) when (e is OutOfMemoryException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                World.Log.Warning($"colouring: could not store {snapshot.key}: {e.Message}");
            }
            World.MainThread.Post(() => Saved(saved, thumbnail, snapshot.layer, figure, scene));
        });
    }

    private void Saved(bool saved, Sprite? thumbnail, PaintedCells layer, PictureProgress figure, string scene)
    {
        leaving = false;
        if (gameObject.IsDestroyed) return;
        if (!saved)
        {
            LoadingPanel.SetActive(false);
            showAlertMessage(SaveFailedAlert);
            return;
        }
        SetThumbnail(thumbnail ?? ThumbnailOf(layer.Preview(greyTexture2D)));
        NotifyProgressSaved();
        ProgressBook.Set(World, key, figure);
        World.Log.Line($"colouring: saved {key.PatternResource} ({figure.Painted} cells painted)");
        OpenScreen(scene);
    }

    /// <summary>Opens another screen; a build without that screen goes home instead.</summary>
    private void OpenScreen(string scene) => World.Scenes.LoadScene(World.Scenes.Has(scene) ? scene : HomeScene.Name);

    /// <summary>The leave step; false when the progress could not be stored.</summary>
    public bool LeaveStep()
    {
        Leaving?.Invoke();
        // A store still running in the background finishes first: the two never write the same files at once.
        try { storing.Wait(); }
        catch (AggregateException e) { World.Log.Warning($"colouring: storing in the background failed: {e.InnerException?.Message}"); }
        GetComponent<ProgressKeeper>()?.FinishRunningSave(); // one writer of the picture's files at a time
        if (!IsReady) return true; // still opening: nothing to store, and the gallery's figures stay as they are
        if (!IsUserColorTheTexture)
        {
            if (Thumbnails.Pattern(World, key) is { } patternImage) SetThumbnail(patternImage);
            ProgressBook.Set(World, key, PictureProgress.None);
            return true;
        }
        if (!progress.SetAsideUnreadProgress()) return false;
        // Both images are encoded at once; the progress file is written first.
        var preview = combineTwoTexture();
        var layer = colourLayer.Lend();
        var progressPng = Task.Run(() => layer.EncodeLayer());
        var previewPng = preview.EncodeToPNG();
        if (!progress.Save(progressPng.Result, previewPng)) return false;
        NotifyProgressSaved();
        var figure = Progress();
        ProgressBook.Set(World, key, figure);
        World.Log.Line($"colouring: saved {key.PatternResource} ({figure.Painted} cells painted)");
        return true;
    }

    /// <summary>The picture's paintable cells and how many of them are painted.</summary>
    public PictureProgress Progress()
    {
        if (Model == null) return PictureProgress.None;
        int left = 0;
        foreach (var list in Model.mapping) left += list.Count;
        return new PictureProgress(Model.PaintedCount, Model.PaintedCount + left);
    }

    /// <summary>
    /// The picture as painted so far: painted cells (and white background cells) as their tiles, unpainted cells as
    /// plain squares of their pattern colour. Also becomes the picture's thumbnail.
    /// </summary>
    private Texture2D combineTwoTexture()
    {
        var result = colourLayer.Preview(greyTexture2D);
        SetThumbnail(ThumbnailOf(result));
        return result;
    }

    private static Sprite ThumbnailOf(Texture2D preview) =>
        new(preview, new RectInt(0, 0, preview.Width, preview.Height), new Vector2(1, 1), 100f);

    private void SetThumbnail(Sprite sprite)
    {
        if (key.category >= World.GlobalValues.listofList.Count) return;
        var list = World.GlobalValues.listofList[key.category];
        if (key.picture < list.Count) list[key.picture] = sprite;
    }

    /// <summary>Shows the alert line for a moment.</summary>
    public void showAlertMessage(string message)
    {
        alertMessage.text = message;
        alertMessage.gameObject.SetActive(true);
        CancelInvoke(hideAlertMessage);
        Invoke(hideAlertMessage, AlertSeconds);
    }

    /// <summary>Hides the alert line.</summary>
    public void hideAlertMessage() => alertMessage.gameObject.SetActive(false);
}
