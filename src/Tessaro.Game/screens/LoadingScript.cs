using System.Collections;
using System.Diagnostics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Fills a category's thumbnails before its gallery is first shown in a run, one picture after another in picture
/// order: the preview image the player's painting left in the data folder, or else the picture's own pattern; and
/// with each, how far the picture is painted, counted from its progress file unless already known this run. Lives
/// on the "Music" object, so a pass started on one screen finishes after a scene change and then opens the gallery.
/// </summary>
public sealed class LoadingScript : Component
{
    /// <summary>A pass keeps going within one frame until this much of the frame is spent, so the window stays live.</summary>
    public const double FrameBudgetMilliseconds = 10;

    /// <summary>The budget in use; 0 makes a pass take exactly one picture per frame.</summary>
    public double frameBudgetMilliseconds = FrameBudgetMilliseconds;

    /// <summary>The picture number to load next; 0 whenever no pass runs.</summary>
    public int currentIndex;

    private int passCategory = -1;
    private Thumbnails.Pass pass = new();
    private readonly Stopwatch passClock = new();

    public bool isLoading => passCategory >= 0;

    /// <summary>How far the running pass is, 0 to 1, for the loading panel's bar.</summary>
    public float progress => !isLoading ? 0f : (float)currentIndex / Math.Max(1, GlobalValues.totalModels[passCategory]);

    /// <summary>Wall-clock length of the last finished pass, for the frame report and the benchmark.</summary>
    public TimeSpan lastPassTime { get; private set; }

    public static LoadingScript? OnMusicObject(World world) =>
        world.Find(MusicTemplate.ObjectName)?.GetComponent<LoadingScript>();

    /// <summary>Starts the pass for the current category at picture <see cref="currentIndex"/>; a second call while one runs, or for a list already filled, is ignored.</summary>
    public void loadAllSprites()
    {
        if (isLoading) return;
        int category = World.GlobalValues.currentCategory;
        if (currentIndex >= GlobalValues.totalModels[category]) return;
        // A filled list stays as it is for the run; loading it again would put a second copy after it.
        if (currentIndex == 0 && World.GlobalValues.listofList[category].Count > 0) return;
        passCategory = category;
        pass = new Thumbnails.Pass();
        passClock.Restart();
        StartCoroutine(loadingSprite(Request(category, currentIndex)));
    }

    private PreviewRequest Request(int category, int picture) =>
        new(World.Services.Files, Thumbnails.PreviewPath(World, category, picture));

    /// <summary>Waits for each file request, stores its thumbnail and moves on to the next picture.</summary>
    private IEnumerator loadingSprite(PreviewRequest request)
    {
        var frameStart = Stopwatch.StartNew();
        while (true)
        {
            if (!request.isDone) yield return request;
            var list = World.GlobalValues.listofList[passCategory];
            list.Add(Thumbnails.FromPreview(request.bytes, Thumbnails.MaxPreviewPixels(World, passCategory, currentIndex), pass)
                     ?? Thumbnails.Pattern(World, passCategory, currentIndex)!);
            ProgressBook.Get(World, new PictureKey(passCategory, currentIndex));
            currentIndex++;
            if (currentIndex >= GlobalValues.totalModels[passCategory])
            {
                Finish();
                yield break;
            }
            if (frameStart.Elapsed.TotalMilliseconds >= frameBudgetMilliseconds)
            {
                yield return null;
                frameStart.Restart();
            }
            request = Request(passCategory, currentIndex);
        }
    }

    private void Finish()
    {
        lastPassTime = passClock.Elapsed;
        World.Log.Line($"thumbnails: category {passCategory} ready in {lastPassTime.TotalMilliseconds:0.0} ms");
        currentIndex = 0;
        passCategory = -1;
        // The player may have chosen another category while this pass ran: fill that one before opening its gallery.
        if (World.GlobalValues.listofList[World.GlobalValues.currentCategory].Count == 0)
        {
            loadAllSprites();
            return;
        }
        World.Scenes.LoadScene(GalleryScene.Name);
    }

    /// <summary>A file read from the data folder. It completes at once; a missing or unreadable file gives no bytes.</summary>
    private sealed class PreviewRequest : IAsyncOperation
    {
        public readonly byte[]? bytes;

        public PreviewRequest(IFileStore files, string path)
        {
            try { bytes = files.Exists(path) ? files.ReadAllBytes(path) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = null; }
        }

        public bool isDone => true;
        public float progress => 1;
        public bool KeepWaiting(World world) => false;
    }
}
