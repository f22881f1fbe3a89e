using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>What must hold in the colouring scene after any frame.</summary>
public static class SoakInvariants
{
    /// <summary>
    /// Every listed cell is unpainted in the colour layer and every unpainted paintable cell is listed, under the
    /// colour the pattern gives it. Nothing is checked before the player answers the resume question. While a replay
    /// shows the painting as it was, the painting it keeps aside is what must match.
    /// </summary>
    public static void MappingMatchesColourLayer(GameManager gm)
    {
        if (gm.resumePanel.activeSelf && gm.mapping.Count == 0) return;
        int w = (int)gm.textureSize.X, h = (int)gm.textureSize.Y, p = Math.Max(1, gm.pixelPerInch);
        var layer = gm.GetComponent<ReplayPlayer>()?.keptPainting ?? gm.ColourLayer.Lend();
        var listed = new Dictionary<int, int>();
        for (int n = 0; n < gm.mapping.Count; n++)
            foreach (var i in gm.mapping[n])
                Assert.True(listed.TryAdd(i, n), $"cell {i % w},{i / w} is listed twice");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = gm.greyTexture2D.GetPixel(x, y);
                if (c.a < 0.5f) continue;
                var r = c.RoundedToTenths();
                var tile = layer.TexelAt(x * p, y * p);
                bool painted = tile.RoundedToTenths() == r.Lightened().WithAlpha(1f).RoundedToTenths();
                bool isListed = listed.TryGetValue(y * w + x, out var n);
                Assert.True(painted != isListed, $"cell {x},{y}: painted={painted} listed={isListed}");
                if (isListed) Assert.Equal(n, gm.colorTrack[r]);
            }
    }
}
