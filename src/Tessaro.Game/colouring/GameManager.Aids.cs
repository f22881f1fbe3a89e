using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>How long the hint's flight to a cell takes (the hint button's setting).</summary>
    public const float HintSeconds = 0.8f;
    public const float HintZoom = 5f;
    public const float HintMarkAlpha = 0.4f;

    /// <summary>Flies to the first remaining cell of the current colour, zooms in on it and marks it in that colour.</summary>
    public void hint(float time)
    {
        MusicManager.Click(World);
        if (chosenColour == null || currentList == null || currentList.Count == 0) return;
        int w = (int)textureSize.X;
        int i = currentList[0];
        var root = spriteController.gameObject;
        var z = spriteController.position.Z;
        World.Tweens.Move(root, new Vector3(offset.X - i % w - 0.5f, offset.Y - i / w - 0.5f, z), time).SetEase(Ease.Linear);
        World.Tweens.Value(gameObject, cam.orthographicSize, HintZoom, time).SetEase(Ease.Linear).SetOnUpdate(changeOrthographicSize);
        highlightedTexture2D.SetPixel(i % w, i / w, new Color(currentColor.r, currentColor.g, currentColor.b, HintMarkAlpha));
        highlightedTexture2D.Apply();
    }

    /// <summary>Paints every remaining cell of the current colour at once, then moves on as a hand-painted last cell would.</summary>
    public void paintbucket()
    {
        if (chosenColour == null || Model?.Current is not { } colour) return;
        IsUserColorTheTexture = true;
        Model.Bucket(colour);
        ShowCheck(colour);
        isTextureCompletlyColor();
    }
}
