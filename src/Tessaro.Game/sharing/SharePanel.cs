/*
 * Shows the picture just shared, with buttons that copy its text or reveal its file. Create builds
 * the widgets and binds the buttons to the new component. Open then loads the picture and stores
 * the path and text that the button handlers read later, so it has to run before they have
 * anything to act on. Closing plays the common panel animation, with this component passed as the
 * owner.
 */
using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The desktop's way of sharing: a panel that shows the shared picture and offers to copy the share text and to
/// show the picture's file in the file manager.
/// </summary>
public sealed class SharePanel : Component, IPanelOwner
{
    public RawImage image = null!;
    public Text caption = null!;
    /// <summary>
    /// Set by Open and read by the button handlers; empty until then.
    /// </summary>
    private string file = "";
    private string text = "";

    public const string CopiedToast = "Share text copied";
    public const string RevealedToast = "Opened the folder with your picture";
    public const string CannotToast = "This desktop could not do that";

    public void Open(string path, string shareText)
    {
        file = path;
        text = shareText;
        // Only the caption loses the trailing newline; the copied text keeps it.
        caption.text = shareText.TrimEnd('\n');
        var t = new Texture2D(1, 1) { filterMode = FilterMode.Point };
        // The texture is swapped in only when decoding succeeds. After a failed read or decode the
        // panel still opens with whatever image it had before, and both buttons act on the new
        // path and text.
        try { if (t.LoadImage(World.Services.Files.ReadAllBytes(path))) image.texture = t; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { World.Log.Warning($"sharing: cannot show {path}: {e.Message}"); }
        gameObject.SetActive(true);
        GlobalValues.panelOpenAnimation(gameObject);
    }

    public void copyShareText()
    {
        MusicManager.Click(World);
        bool ok = World.Services.Share.CopyToClipboard(text);
        World.GlobalValues.toast?.Show(ok ? CopiedToast : CannotToast, 1.5f);
    }

    public void openShareFolder()
    {
        MusicManager.Click(World);
        bool ok = World.Services.Share.RevealInFileManager(file);
        World.GlobalValues.toast?.Show(ok ? RevealedToast : CannotToast, 1.5f);
    }

    public void closeSharePanel()
    {
        MusicManager.Click(World);
        GlobalValues.panelCloseAnimation(this, gameObject);
    }

    public void setActiveFalse(GameObject panel) => panel.SetActive(false);

    public static SharePanel Create(GameObject parent)
    {
        var panel = Ui.Panel(parent, "sharePanel", new Vector2(900, 1180), Theme.Card);
        var content = panel.transform.GetChild(0).gameObject;
        // The component sits on the outer panel, so activating or animating gameObject affects the
        // whole card, not only content.
        var sp = panel.AddComponent(new SharePanel());
        Ui.Label(content, "heading", Theme.ShareIcon + "  Share", 76, Theme.Ink, new Vector2(800, 110), new Vector2(0, 500)).fontStyle = FontStyle.Bold;
        var frame = Ui.Image(content, "frame", new Vector2(640, 640), Color.FromHex(0xF3EEF7), new Vector2(0, 120), 24);
        sp.image = Ui.Node(frame.gameObject, "image", new Vector2(600, 600)).AddComponent(new RawImage());
        // Kept well inside the card: the store link in it is one long word.
        sp.caption = Ui.Label(content, "caption", "", 32, Theme.Muted, new Vector2(740, 130), new Vector2(0, -290));
        sp.caption.wrap = true;
        // Two buttons 380 wide, placed 400 apart, leave a gap of 20.
        Ui.Button(content, "copyShareText", new Vector2(380, 120), Theme.Secondary, "Copy text", sp.copyShareText, new Vector2(-200, -440), 48);
        Ui.Button(content, "openShareFolder", new Vector2(380, 120), Theme.Accent, "Show file", sp.openShareFolder, new Vector2(200, -440), 48);
        Ui.Button(content, "closeSharePanel", new Vector2(96, 96), Theme.Muted, Theme.Close, sp.closeSharePanel, new Vector2(380, 520), 52);
        return sp;
    }
}
