using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The toast of a scene: a dark pill near the bottom of the screen with one line of text.</summary>
public static class ToastBuilder
{
    public static Toast Create(GameObject ui)
    {
        var pill = Ui.Image(ui, "Toast", new Vector2(760, 110), new Color(0.23f, 0.18f, 0.29f, 0.92f), corner: 55);
        pill.raycastTarget = false;
        pill.AnchorAt(0.5f, 0f, new Vector2(0, 420));
        Ui.Label(pill.gameObject, "toastText", "", 42, Color.white, new Vector2(720, 100)).wrap = true;
        pill.gameObject.AddComponent(new CanvasGroup());
        return pill.gameObject.AddComponent(new Toast());
    }
}
