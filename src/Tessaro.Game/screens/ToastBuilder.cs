using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The toast of a scene: a dark pill with one line of text, high on the screen below the top bar, where it covers no
/// control (the palette, the hint and bucket, the bars and the share panel's buttons all lie lower).
/// </summary>
public static class ToastBuilder
{
    public static Toast Create(GameObject ui)
    {
        var pill = Ui.Image(ui, "Toast", new Vector2(760, 110), new Color(0.23f, 0.18f, 0.29f, 0.92f), corner: 55);
        pill.raycastTarget = false;
        pill.AnchorAt(0.5f, 1f, new Vector2(0, -400));
        Ui.Label(pill.gameObject, "toastText", "", 42, Color.white, new Vector2(720, 100)).wrap = true;
        pill.gameObject.AddComponent(new CanvasGroup());
        return pill.gameObject.AddComponent(new Toast());
    }
}
