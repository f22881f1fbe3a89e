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
        wrongColourPulse?.Show(this, x, y, n, colorButtonList.GetChild(n));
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
    private Transform? swatch;
    private float age = Seconds;

    public bool isPulsing => age < Seconds;
    public int cellNumber { get; private set; } = -1;
    public Transform? pulsingSwatch => isPulsing ? swatch : null;

    public void Show(GameManager owner, int x, int y, int number, Transform colourSwatch)
    {
        if (swatch != null && swatch != colourSwatch) RestSwatch(owner);
        game = owner;
        cellX = x;
        cellY = y;
        swatch = colourSwatch;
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
        if (swatch != null)
        {
            float rest = RestScale(game);
            swatch.localScale = new System.Numerics.Vector3(rest * k, rest * k, swatch.localScale.Z);
        }
    }

    /// <summary>The swatch goes back to the size the selection gives it.</summary>
    private void RestSwatch(GameManager owner)
    {
        if (swatch == null) return;
        float rest = RestScale(owner);
        swatch.localScale = new System.Numerics.Vector3(rest, rest, swatch.localScale.Z);
        swatch = null;
    }

    private float RestScale(GameManager owner) => swatch == owner.currentColorButton ? GameManager.SelectedButtonScale : 1f;
}
