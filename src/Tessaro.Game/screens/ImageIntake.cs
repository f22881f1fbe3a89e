using System.Numerics;
using Tessaro.Engine;
using Tessaro.Patterns;

namespace Tessaro.Game;

/// <summary>
/// Takes in an image the player brings, from any screen: a file dropped on the window, or one picked with
/// "+ New picture". It reads the file away from the main thread; a good image opens the preview screen, a bad one
/// gets one line on the screen the player is on and nothing else changes. It lives for the whole run, on an object
/// of its own with a canvas above every screen for that line.
/// </summary>
public sealed class ImageIntake : Component
{
    public const string ObjectName = "ImageIntake";
    public const float LineSeconds = 3f;
    public const string Reading = "Reading your picture…";

    public Text line = null!;

    /// <summary>The image read last, waiting for the preview screen to take it.</summary>
    public (SourcePicture source, string name)? pending;

    /// <summary>A file is being read; a second one waits its turn by being refused politely.</summary>
    public bool busy { get; private set; }

    /// <summary>The intake of this run, made on first use.</summary>
    public static ImageIntake For(World world)
    {
        if (world.Find(ObjectName)?.GetComponent<ImageIntake>() is { } found) return found;
        var canvas = Ui.Canvas(world, ObjectName, sortingOrder: 50);
        world.DontDestroyOnLoad(canvas);
        var pill = Ui.Image(canvas, "intakeLine", new Vector2(900, 120), new Color(0.23f, 0.18f, 0.29f, 0.94f), corner: 60);
        pill.raycastTarget = false;
        pill.AnchorAt(0.5f, 0f, new Vector2(0, 560));
        var text = Ui.Label(pill.gameObject, "intakeText", "", 40, Color.white, new Vector2(860, 110));
        text.raycastTarget = false;
        pill.gameObject.SetActive(false);
        return canvas.AddComponent(new ImageIntake { line = text });
    }

    /// <summary>Reads <paramref name="path"/> and, if it is a usable image, opens the preview screen with it.</summary>
    public void Take(string path)
    {
        if (busy) { Show("One picture at a time: wait for this one."); return; }
        busy = true;
        World.Log.Line($"import: reading {path}");
        Show(Reading, keep: true);
        var name = Path.GetFileNameWithoutExtension(path);
        World.Services.Background(() =>
        {
            ImageImport.Outcome outcome;
            try { outcome = ImageImport.ReadFile(path); }
            catch (Exception e) when (e is InvalidDataException or OutOfMemoryException or ArgumentException)
            {
                outcome = new ImageImport.Outcome(null, ImageImport.Damaged);
            }
            World.MainThread.Post(() => Taken(outcome, name, path));
        });
    }

    private void Taken(ImageImport.Outcome outcome, string name, string path)
    {
        busy = false;
        if (outcome.picture == null)
        {
            World.Log.Line($"import: {path}: {outcome.problem}");
            Show(outcome.problem ?? ImageImport.NotAnImage);
            return;
        }
        // A picture being painted is saved first, as leaving it would save it; if it cannot be, the player stays.
        if (World.FindObjectOfType<GameManager>() is { } painting && !painting.LeaveStep())
        {
            Show(GameManager.SaveFailedAlert);
            return;
        }
        Hide();
        pending = (outcome.picture, name);
        World.Log.Line($"import: {path} read, {outcome.picture.Width} x {outcome.picture.Height} working pixels");
        World.Scenes.LoadScene(PreviewScene.Name);
    }

    public void Show(string message, bool keep = false)
    {
        line.text = message;
        line.transform.Parent!.gameObject.SetActive(true);
        CancelInvoke(Hide);
        if (!keep) Invoke(Hide, LineSeconds);
    }

    public void Hide() => line.transform.Parent!.gameObject.SetActive(false);
}
