using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>The colour-vision aid, as stored when the picture opened: striped marks, outlined numbers, numbers kept on look-alike swatches.</summary>
    public bool colourAid { get; private set; }

    /// <summary>Unpainted cells drawn in grey at the opening zoom, as stored when the picture opened.</summary>
    public bool greyUnpainted { get; private set; }

    /// <summary>With the aid: the striped copy of the highlight layer that is drawn in its place.</summary>
    public HighlightPattern? highlightPattern { get; private set; }

    private ColourVision.LookAlikeFinder? lookAlikes;

    /// <summary>Reads the two switches of how the picture looks, as it opens.</summary>
    private void ReadLook()
    {
        colourAid = Prefs.GetInt(PrefKeys.IsColourAidOn, PrefKeys.IsColourAidOnDefault) == 1;
        greyUnpainted = Prefs.GetInt(PrefKeys.IsGreyUnpaintedOn, PrefKeys.IsGreyUnpaintedOnDefault) == 1;
    }

    /// <summary>
    /// Applies the two stored switches of how a picture looks (read as the opening began); called once the layers
    /// exist. <paramref name="desaturated"/> is the pattern in grey, made off the frame when it is wanted.
    /// </summary>
    private void ApplyLook(Texture2D? desaturated)
    {
        if (greyUnpainted) rootRenderer.sprite = Sprite.Whole(desaturated ?? ColourVision.Desaturated(greyTexture2D), 1f);
        if (colourAid) highlightPattern = HighlightPattern.Attach(highlightRenderer.gameObject, highlightedTexture2D, highlightRenderer);
    }

    /// <summary>With the aid, a finished colour that looks like another keeps its number beside the check.</summary>
    private string FinishedLabel(int n)
    {
        if (!colourAid) return check;
        if (lookAlikes == null || lookAlikes.Count != mapping.Count)
        {
            var colours = new Color[mapping.Count];
            foreach (var (colour, number) in colorTrack) colours[number] = colour;
            lookAlikes = new ColourVision.LookAlikeFinder(colours);
        }
        return n < lookAlikes.Count && lookAlikes.HasLookAlike(n) ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + check : check;
    }
}
