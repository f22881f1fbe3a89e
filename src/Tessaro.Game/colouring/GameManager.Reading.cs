using System.Numerics;
using System.Text;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>Each text object of the number grid holds the rows up to the first row end at or past this many cells.</summary>
    public const int CellsPerTextObject = 2500;

    /// <summary>A text object sits this far above the lower edge of its first row, so its digits centre on the cells.</summary>
    public const float TextBaselineLift = 0.285f;

    private const string EmptySlot = "      ";

    /// <summary>
    /// Reads the pattern in one pass: numbers its colours in order of first appearance, builds one palette button
    /// per colour, lists each colour's cells still to paint, writes the number grid and prepares both layers.
    /// </summary>
    public void texutreReading()
    {
        int w = (int)textureSize.X, h = (int)textureSize.Y, p = Math.Max(1, pixelPerInch);
        colourLayerRenderer.sprite = new Sprite(colorTexture2D, new RectInt(0, 0, colorTexture2D.Width, colorTexture2D.Height),
            new Vector2(0.5f, 0.5f), p);

        int next = 0, runs = 0, last = 0;
        var text = new StringBuilder();
        GridText? current = null;
        for (int y = 0; y < h; y++)
        {
            if (last / CellsPerTextObject == runs)
            {
                current?.SetText(text.ToString());
                var go = textPrefab(canvas.transform);
                go.name = "Font";
                go.transform.position = new Vector3(-offset.X, y - offset.Y + TextBaselineLift, 0);
                current = go.GetComponent<GridText>();
                runs++;
                text.Clear();
            }
            for (int x = 0; x < w; x++)
            {
                highlightedTexture2D.SetPixel(x, y, Color.clear);
                var P = greyTexture2D.GetPixel(x, y);
                var S = colorTexture2D.GetPixel(x * p, y * p);
                if (P.a >= 0.5f)
                {
                    var Pr = P.RoundedToTenths();
                    Color T;
                    if (isColorTexture2DExist) T = S.RoundedToTenths();
                    else
                    {
                        colorColorTexture2D(x, y, Color.clear, false);
                        T = Color.clear;
                    }
                    if (!colorTrack.TryGetValue(Pr, out var n))
                    {
                        n = next++;
                        colorTrack[Pr] = n;
                        mapping.Add(new List<int>());
                        AddPaletteButton(Pr, n);
                    }
                    var L = Pr.Lightened().WithAlpha(1f).RoundedToTenths();
                    if (L == T) text.Append(EmptySlot);
                    else
                    {
                        mapping[n].Add(y * w + x);
                        AppendSlot(text, n);
                    }
                }
                else
                {
                    text.Append(EmptySlot);
                    if (!isColorTexture2DExist) colorColorTexture2D(x, y, Color.white, false);
                }
            }
            last = (y + 1) * w - 1;
            text.Append('\n');
        }

        current?.SetText(text.ToString());
        highlightedTexture2D.Apply();
        if (!isColorTexture2DExist) colorTexture2D.Apply();

        isTextureComplete = true;
        for (int n = 0; n < mapping.Count; n++)
        {
            if (mapping[n].Count == 0) ShowCheck(colorButtonList.GetChild(n));
            else if (isTextureComplete)
            {
                currentColorButton = colorButtonList.GetChild(n);
                selectcurrentColorNumbers();
                isTextureComplete = false;
            }
        }
        if (isTextureComplete) done(false);
    }

    private static void AppendSlot(StringBuilder text, int n)
    {
        if (n < 10) text.Append("  ").Append(n).Append("  ");
        else if (n < 100) text.Append(' ').Append(n).Append(' ');
        else text.Append(n);
    }

    private void AddPaletteButton(Color fill, int n)
    {
        var button = colorButtonPrefab(colorButtonList);
        button.GetComponent<Image>()!.color = fill;
        button.GetComponent<Button>()!.onClick.AddListener(colorSelection);
        var label = button.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        label.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.color = fontColorCalculation(fill);
        numberFontSize = label.fontSize;
    }

    private void ShowCheck(Transform button)
    {
        var label = button.GetChild(0).gameObject.GetComponent<Text>()!;
        label.text = FinishedLabel(button);
        label.fontSize = 40;
    }

    /// <summary>Black on light fills, white on dark ones (luma exactly 0.5 counts as dark).</summary>
    public static Color fontColorCalculation(Color color) =>
        (color.r * 299 + color.g * 587 + color.b * 114) / 1000 > 0.5f ? Color.black : Color.white;
}
