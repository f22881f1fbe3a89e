namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>Makes palette colour <paramref name="n"/> current, as a press on its button does.</summary>
    public void SelectColour(int n)
    {
        if (Model == null || n < 0 || n >= mapping.Count) return;
        World.GlobalValues.musicController?.colorButtonSound();
        ChooseColour(n);
    }

    /// <summary>Paints cell (x, y) as a tap on it would; a cell of another colour shows which colour it needs.</summary>
    public bool PaintCell(int x, int y)
    {
        if (Model == null || isDone || isTextureComplete || leaving) return false;
        if (!Model.Paint(x, y))
        {
            if (Model.Current != null && Model.Contains(x, y)) WrongColourTap(x, y);
            return false;
        }
        if (currentList is { Count: 0 }) isTextureCompletlyColor();
        return true;
    }
}
