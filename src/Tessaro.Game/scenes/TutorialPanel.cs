using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The tutorial panel template: a card with the clip's surface, a caption and a close button.</summary>
public static class TutorialPanel
{
    public const string Name = "tutorialPanel";

    /// <summary>The clip: a sheet of square frames, left to right and top to bottom, made by tools/ClipMaker.</summary>
    public const string ClipSheet = "Tutorial/clip";
    public const int ClipFrameSize = 480;
    public const float ClipFramesPerSecond = 10;

    public static VideoTutorial Create(GameObject parent, bool startHidden = true)
    {
        var panel = Ui.Panel(parent, Name, new Vector2(920, 1280), Theme.Card, startHidden);
        var content = panel.transform.GetChild(0).gameObject;
        var tutorial = panel.AddComponent(new VideoTutorial());
        Ui.Label(content, "heading", "How to play", 76, Theme.Ink, new Vector2(820, 110), new Vector2(0, 540)).fontStyle = FontStyle.Bold;
        var frameShape = Ui.Image(content, "clipFrame", new Vector2(784, 784), Theme.Ink, new Vector2(0, 60), 24);
        frameShape.raycastTarget = false;
        var surface = Ui.Node(content, "clip", new Vector2(760, 760), new Vector2(0, 60));
        var raw = surface.AddComponent(new RawImage { color = Color.white });
        raw.raycastTarget = false;
        var resources = parent.World.Services.Resources;
        // The sheet is large; it is read only when the clip first plays. Drawn smaller than its frames, smooth
        // scaling keeps its small captions clean.
        tutorial.videoPlayer = FrameSequencePlayer.Loading(raw, () =>
        {
            var sheet = resources.LoadTexture(ClipSheet);
            if (sheet != null) sheet.filterMode = FilterMode.Bilinear;
            return sheet;
        }, ClipFrameSize, ClipFrameSize, ClipFramesPerSecond);
        Ui.Label(content, "caption", "Pick a colour, then tap its cells.\nHold still, then drag to paint many.", 44, Theme.Muted,
            new Vector2(820, 140), new Vector2(0, -410));
        Ui.Button(content, "closeTutorialPanel", new Vector2(420, 130), Theme.Accent, "Got it", tutorial.closeTutorialPanel, new Vector2(0, -555), 60).gameObject.AddComponent(new DefaultAction());
        return tutorial;
    }
}
