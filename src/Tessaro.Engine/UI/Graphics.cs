using System.Numerics;

namespace Tessaro.Engine;

/// <summary>Something drawn on a canvas in its object's rectangle.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether a press on this graphic is caught (and so does not reach what lies beneath).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => gameObject.rectTransform!;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain (optionally rounded) rectangle; a filled image shows only part of itself.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1, clamped when set.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Mathf.Clamp01(value);
    }

    /// <summary>Rounded corners for plain rectangles and sprites, in canvas units.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>A soft drop shadow under the shape, in canvas units of offset (0 for none).</summary>
    public float shadow { get; set; }

    /// <summary>An outline drawn inside the edge, in canvas units (0 for none).</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.black;
}

/// <summary>A texture, or a rectangle of it given in 0..1 texture coordinates.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }

/// <summary>
/// Text in the object's rectangle. Characters of the private-use area (such as the check glyph U+F00C) are drawn
/// from the icon font, all others from the text font.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";
    public float fontSize { get; set; } = 40;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Words that do not fit the rectangle's width go to the next line, and text still too tall is drawn smaller.</summary>
    public bool wrap { get; set; }
}

/// <summary>
/// Text laid out in world units on a fixed grid: every character advances <see cref="advance"/> units (digits
/// twice as far as a space when <see cref="digitsDouble"/> is set) and each line stands <see cref="lineHeight"/>
/// above the one before it; the first line is the lowest. Its position is the left end of the first line's baseline
/// band.
/// </summary>
public sealed class GridText : Renderer
{
    public string text { get; set; } = "";
    public float advance { get; set; } = 1f / 6f;
    public bool digitsDouble { get; set; } = true;
    public float lineHeight { get; set; } = 1f;
    public float glyphHeight { get; set; } = 0.45f;

    /// <summary>When set, every digit is drawn with an outline of this colour around it.</summary>
    public Color? outline { get; set; }

    /// <summary>How far below the position each line's cell band begins (digits sit on the band's baseline).</summary>
    public float bandBelow { get; set; } = 0.285f;

    /// <summary>Raised each time the text changes, so a backend cache can redraw.</summary>
    public int Revision { get; private set; }

    public void SetText(string value)
    {
        if (value == text) return;
        text = value;
        Revision++;
    }

    /// <summary>
    /// The number each cell shows, row by row from the lowest line, <see cref="CellColumns"/> to a row (-1: none);
    /// null when only the text says. A backend that draws numbers cell by cell reads them here: a number of four
    /// digits and more does not fit its cell's slot in the text.
    /// </summary>
    public int[]? CellNumbers { get; private set; }

    public int CellColumns { get; private set; }

    /// <summary>Sets the text and the number of each of its cells together.</summary>
    public void SetText(string value, int columns, int[] numbers)
    {
        if (columns <= 0 || numbers.Length % columns != 0) throw new ArgumentException("the numbers must fill whole rows of cells", nameof(numbers));
        text = value;
        CellColumns = columns;
        CellNumbers = numbers;
        Revision++;
    }

    private int measuredRevision = -1;
    private int lineCount, longestUnits;

    public override Bounds bounds
    {
        get
        {
            if (measuredRevision != Revision) Measure();
            var p = transform.position;
            var s = transform.lossyScale;
            return new Bounds(new Vector3(p.X, p.Y - bandBelow * lineHeight * s.Y, p.Z),
                new Vector3(p.X + longestUnits * advance * s.X, p.Y + (lineCount - bandBelow) * lineHeight * s.Y, p.Z));
        }
    }

    // Measured once per text: the number grid of a big picture holds hundreds of thousands of characters.
    private void Measure()
    {
        int lines = 0, longest = 0, cur = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; longest = Math.Max(longest, cur); cur = 0; }
            else cur += digitsDouble && char.IsDigit(ch) ? 2 : 1;
        }
        if (cur > 0) lines++;
        lineCount = lines;
        longestUnits = Math.Max(longest, cur);
        measuredRevision = Revision;
    }
}
