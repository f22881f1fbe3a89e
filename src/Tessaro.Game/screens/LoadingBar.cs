using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The bar on a loading panel: follows the running thumbnail pass, or a scene load when one is given.</summary>
public sealed class LoadingBar : Component
{
    public Image fill = null!;
    public Func<float>? source;

    protected override void Update()
    {
        float p = source?.Invoke() ?? LoadingScript.OnMusicObject(World)?.progress ?? 0f;
        // Never runs backwards while the panel shows.
        if (p > fill.fillAmount) fill.fillAmount = p;
    }
}
