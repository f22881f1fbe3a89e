using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    public const float SelectedButtonScale = 0.85f;

    /// <summary>A palette button's action: its sound, then the pressed colour becomes current.</summary>
    public void colorSelection()
    {
        World.GlobalValues.musicController?.colorButtonSound();
        unSlectPerviousColorNumbers();
        currentColorButton = World.Events.currentSelectedGameObject?.transform;
        if (currentColorButton == null) return;
        selectcurrentColorNumbers();
    }

    /// <summary>Takes the current colour's marks off its remaining cells and gives its button back its size.</summary>
    public void unSlectPerviousColorNumbers()
    {
        if (currentColorButton == null) return;
        int w = (int)textureSize.X;
        if (currentList != null)
            foreach (var i in currentList)
                highlightedTexture2D.SetPixel(i % w, i / w, Color.clear);
        var s = currentColorButton.localScale;
        currentColorButton.localScale = new Vector3(1, 1, s.Z);
        Ring(currentColorButton, false);
    }

    /// <summary>The current colour's button wears a dark ring, besides being drawn smaller.</summary>
    public const float SelectedRingWidth = 10;

    private static void Ring(Transform button, bool on)
    {
        if (button.gameObject.GetComponent<Image>() is not { } swatch) return;
        swatch.outlineWidth = on ? SelectedRingWidth : 4;
        swatch.outlineColor = on ? Theme.Ink : new Color(0, 0, 0, 0.12f);
    }

    /// <summary>Makes the colour of <see cref="currentColorButton"/> current; the model's selection event marks it.</summary>
    public void selectcurrentColorNumbers()
    {
        if (currentColorButton == null || Model == null) return;
        Model.Select(currentColorButton.GetSiblingIndex());
    }

    /// <summary>Mirrors a new current colour: its remaining cells marked grey, its button shrunk and scrolled into view.</summary>
    private void ShowSelection(SelectionChange change)
    {
        currentColorButton = colorButtonList.GetChild(change.Current);
        int w = (int)textureSize.X;
        foreach (var i in currentList!)
            highlightedTexture2D.SetPixel(i % w, i / w, highlightColor);
        highlightedTexture2D.Apply();
        var s = currentColorButton.localScale;
        currentColorButton.localScale = new Vector3(SelectedButtonScale, SelectedButtonScale, s.Z);
        Ring(currentColorButton, true);
        KeepCurrentButtonInView?.Invoke(currentColorButton);
    }

    /// <summary>The palette strip scrolls to show the current button (set by the scene).</summary>
    public Action<Transform>? KeepCurrentButtonInView;
}
