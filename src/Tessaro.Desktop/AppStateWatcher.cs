using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// Turns the window's state, read once a frame, into app-state changes. On a desktop the game goes to the
/// background when its window is minimised or hidden, not when another window takes the focus (an Alt+Tab away and
/// back is no return to the game). Nothing is reported before the window has been shown once, so a window that
/// opens minimised does not count as a return to the game.
/// </summary>
public sealed class AppStateWatcher
{
    private bool seenShown;
    private AppState state = AppState.Foreground;

    /// <summary>The new state when it changed this frame, otherwise null.</summary>
    public AppState? Observe(bool minimizedOrHidden)
    {
        if (!seenShown)
        {
            seenShown = !minimizedOrHidden;
            return null;
        }
        var now = minimizedOrHidden ? AppState.Background : AppState.Foreground;
        if (now == state) return null;
        state = now;
        return now;
    }
}
