using System.Diagnostics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Counts, a few pictures a frame and only outside a picture, how far every picture of the catalogue is painted, so
/// that the category cards can show how many of their pictures are finished. Lives on the "Music" object, so the
/// count carries on across the screens; a picture already counted (by the thumbnail pass, or by leaving it) is
/// not read again.
/// </summary>
public sealed class ProgressScan : Component
{
    /// <summary>Pictures are counted within one frame until this much of it is spent.</summary>
    public const double FrameBudgetMilliseconds = 4;

    /// <summary>The budget in use; 0 counts exactly one picture a frame.</summary>
    public double frameBudgetMilliseconds = FrameBudgetMilliseconds;

    private readonly Stopwatch frameClock = new();

    public bool isDone { get; private set; }

    protected override void Update()
    {
        if (isDone || World.Scenes.ActiveScene == MainScene.Name) return;
        frameClock.Restart();
        do
        {
            if (!ProgressBook.NextUnknown(World, out var key))
            {
                isDone = true;
                return;
            }
            ProgressBook.Get(World, key);
        }
        while (frameClock.Elapsed.TotalMilliseconds < frameBudgetMilliseconds);
    }
}
