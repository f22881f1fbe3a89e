using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>At most one wrong-colour sound in this many seconds, however fast the player taps.</summary>
    public const float WrongColourSoundGap = 1f;

    /// <summary>Set in the scene: the pulse over a wrongly tapped cell and its colour's swatch.</summary>
    public WrongColourPulse? wrongColourPulse;

    private double lastWrongSoundAt = double.NegativeInfinity;

    /// <summary>A tap on an unpainted cell of another colour: its number and the swatch of its colour pulse; nothing is painted.</summary>
    private void WrongColourTap(int x, int y)
    {
        var m = Model!;
        int cell = m.CellAt(x, y), n = m.ColourOf(cell);
        if (n == ColouringModel.Background || n == m.Current || m.IsPainted(cell)) return;
        wrongColourPulse?.Show(this, x, y, n);
        double now = World.Time.time;
        if (now - lastWrongSoundAt < WrongColourSoundGap) return;
        lastWrongSoundAt = now;
        World.GlobalValues.musicController?.wrongColourSound();
    }
}

/// <summary>
/// A ring with the cell's number that pulses over a cell tapped with the wrong colour, following the picture as it
/// moves, while the swatch of the colour the cell needs pulses with it.
/// </summary>
public sealed class WrongColourPulse : Component
{
    public const float Seconds = 0.7f;
    public const float Swell = 0.22f;

    public Text label = null!;

    private GameManager? game;
    private int cellX, cellY;
    private int swatchColour = -1;
    private float swell = 1f;
    private float age = Seconds;

    public bool isPulsing => age < Seconds;
    public int cellNumber { get; private set; } = -1;

    /// <summary>The pulsing swatch's button, or null when nothing pulses or that colour is out of the strip's view.</summary>
    public Transform? pulsingSwatch => isPulsing && swatchColour >= 0 ? game?.PaletteButton(swatchColour) : null;

    /// <summary>How much bigger than at rest a colour's swatch is drawn now: 1 unless it is the one pulsing.</summary>
    public float SwellOf(int colour) => isPulsing && colour == swatchColour ? swell : 1f;

    /// <summary>Pulses over cell (x, y) with its number, and the swatch of that colour with it.</summary>
    public void Show(GameManager owner, int x, int y, int number)
    {
        if (swatchColour >= 0 && swatchColour != number) RestSwatch(owner);
        game = owner;
        cellX = x;
        cellY = y;
        swatchColour = number;
        if (number != cellNumber) label.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cellNumber = number;
        age = 0;
        gameObject.SetActive(true);
        Place(1f);
    }

    protected override void LateUpdate()
    {
        if (game == null) return;
        age += World.Time.deltaTime;
        if (age >= Seconds)
        {
            RestSwatch(game);
            gameObject.SetActive(false);
            return;
        }
        // Two swells, easing back to rest.
        float k = 1f + Swell * MathF.Abs(MathF.Sin(age / Seconds * 2f * MathF.PI)) * (1f - age / Seconds);
        Place(k);
    }

    private void Place(float k)
    {
        var p = game!.CellScreenPoint(cellX, cellY);
        transform.position = new System.Numerics.Vector3(p.X, p.Y, 0);
        transform.localScale = new System.Numerics.Vector3(k, k, 1);
        swell = k;
        if (swatchColour >= 0 && game.PaletteButton(swatchColour) is { } swatch)
        {
            float rest = game.RestScaleOf(swatchColour);
            swatch.localScale = new System.Numerics.Vector3(rest * k, rest * k, swatch.localScale.Z);
        }
    }

    /// <summary>The swatch goes back to the size the selection gives it.</summary>
    private void RestSwatch(GameManager owner)
    {
        if (swatchColour < 0) return;
        if (owner.PaletteButton(swatchColour) is { } swatch)
        {
            float rest = owner.RestScaleOf(swatchColour);
            swatch.localScale = new System.Numerics.Vector3(rest, rest, swatch.localScale.Z);
        }
        swatchColour = -1;
        swell = 1f;
    }
}
