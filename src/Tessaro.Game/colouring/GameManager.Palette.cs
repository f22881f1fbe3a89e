using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    public const float SelectedButtonScale = 0.85f;

    /// <summary>The current colour's button wears a dark ring, besides being drawn smaller.</summary>
    public const float SelectedRingWidth = 10;

    public const float CheckFontSize = 40;

    /// <summary>The palette strip, which keeps buttons only for the colours in view (set by the scene).</summary>
    public PaletteStrip paletteStrip = null!;

    /// <summary>The colour the player or the game chose last, or null before any (or after a press that chose none).</summary>
    private int? chosenColour;

    /// <summary>The colour whose button wears the ring and is drawn smaller.</summary>
    private int? ringedColour;

    /// <summary>The number's font size as the button template makes it, for a colour that is not finished.</summary>
    private float labelFontSize = -1;

    /// <summary>The chosen colour's button, or null while none is chosen or its button is out of view.</summary>
    public Transform? currentColorButton => chosenColour is { } n ? paletteStrip.ButtonOf(n) : null;

    /// <summary>The button showing a palette colour, or null while that colour is out of the strip's view.</summary>
    public Transform? PaletteButton(int colour) => paletteStrip.ButtonOf(colour);

    /// <summary>A palette button's action: its sound, then the pressed colour becomes current.</summary>
    public void colorSelection()
    {
        World.GlobalValues.musicController?.colorButtonSound();
        unSlectPerviousColorNumbers();
        var pressed = World.Events.currentSelectedGameObject;
        int n = pressed == null ? -1 : paletteStrip.ColourOf(pressed.transform);
        chosenColour = n < 0 ? null : n;
        selectcurrentColorNumbers();
    }

    /// <summary>Takes the current colour's marks off its remaining cells and gives its button back its size.</summary>
    public void unSlectPerviousColorNumbers()
    {
        if (chosenColour == null) return;
        int w = (int)textureSize.X;
        if (currentList != null)
            foreach (var i in currentList)
                highlightedTexture2D.SetPixel(i % w, i / w, Color.clear);
        if (ringedColour is not { } ringed) return;
        ringedColour = null;
        paletteStrip.Refresh(ringed);
    }

    /// <summary>Makes the chosen colour current; the model's selection event marks it.</summary>
    public void selectcurrentColorNumbers()
    {
        if (chosenColour is not { } n || Model == null) return;
        Model.Select(n);
    }

    /// <summary>Chooses colour <paramref name="n"/> in place of the current one.</summary>
    private void ChooseColour(int n)
    {
        unSlectPerviousColorNumbers();
        chosenColour = n;
        selectcurrentColorNumbers();
    }

    /// <summary>Mirrors a new current colour: its remaining cells marked grey, its button shrunk and scrolled into view.</summary>
    private void ShowSelection(SelectionChange change)
    {
        int n = change.Current;
        chosenColour = n;
        int w = (int)textureSize.X;
        foreach (var i in currentList!)
            highlightedTexture2D.SetPixel(i % w, i / w, highlightColor);
        highlightedTexture2D.Apply();
        var was = ringedColour;
        ringedColour = n;
        if (was is { } old && old != n) paletteStrip.Refresh(old);
        paletteStrip.ShowColour(n);
        paletteStrip.Refresh(n);
    }

    /// <summary>A button's size at rest: smaller for the current colour.</summary>
    internal float RestScaleOf(int colour) => colour == ringedColour ? SelectedButtonScale : 1f;

    /// <summary>The strip makes its buttons from the scene's template and gives them their colours' looks from here.</summary>
    public void ConnectPalette()
    {
        paletteStrip.make = MakePaletteButton;
        paletteStrip.bind = BindPaletteButton;
    }

    /// <summary>Every colour of the model gets a place in the strip; buttons are made for those in view.</summary>
    private void FillPalette() => paletteStrip.SetCount(Model!.Palette.Count);

    /// <summary>A new palette button from the scene's template, pressing which chooses the colour it shows.</summary>
    private Transform MakePaletteButton(Transform list)
    {
        var button = colorButtonPrefab(list);
        button.GetComponent<Button>()!.onClick.AddListener(colorSelection);
        if (labelFontSize < 0) labelFontSize = Label(button.transform).fontSize;
        return button.transform;
    }

    /// <summary>
    /// Gives a button the look of colour <paramref name="n"/>: its swatch, its number (the check once it is finished),
    /// the cells left under it, and the ring and smaller size when it is current.
    /// </summary>
    private void BindPaletteButton(Transform button, int n)
    {
        if (Model == null || n >= Model.Palette.Count) return;
        var fill = Model.Palette[n];
        button.gameObject.GetComponent<Image>()!.color = fill;
        var label = Label(button);
        bool finished = Model.IsFinished(n);
        label.text = finished ? FinishedLabel(n) : ProgressView.Numbers.Of(n);
        label.fontSize = finished ? CheckFontSize : labelFontSize;
        label.color = fontColorCalculation(fill);
        if (ProgressView.CountOf(button) is { } count) ProgressView.ShowCount(count, Model.mapping[n].Count, label.color);
        float scale = RestScaleOf(n) * (wrongColourPulse?.SwellOf(n) ?? 1f);
        button.localScale = new Vector3(scale, scale, button.localScale.Z);
        Ring(button, n == ringedColour);
    }

    private static void Ring(Transform button, bool on)
    {
        if (button.gameObject.GetComponent<Image>() is not { } swatch) return;
        swatch.outlineWidth = on ? SelectedRingWidth : 4;
        swatch.outlineColor = on ? Theme.Ink : new Color(0, 0, 0, 0.12f);
    }

    private static Text Label(Transform button) => button.GetChild(0).gameObject.GetComponent<Text>()!;

    /// <summary>A finished colour's button shows the check (with the aid, a look-alike's number beside it).</summary>
    private void ShowCheck(int n) => paletteStrip.Refresh(n);

    /// <summary>A colour no longer finished shows its number again.</summary>
    private void ShowNumber(int n) => paletteStrip.Refresh(n);

    /// <summary>Black on light fills, white on dark ones (luma exactly 0.5 counts as dark).</summary>
    public static Color fontColorCalculation(Color color) =>
        (color.r * 299 + color.g * 587 + color.b * 114) / 1000 > 0.5f ? Color.black : Color.white;
}
