using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// Turns the window's focus and minimised state, read once a frame, into app-state changes: background when the
/// window loses focus or is minimised, foreground when it has focus again. Nothing is reported before the window
/// has had focus once, so a window that opens behind another does not count as a return to the game.
/// </summary>
public sealed class AppStateWatcher
{
    private bool seenFocus;
    private AppState state = AppState.Foreground;

    /// <summary>The new state when it changed this frame, otherwise null.</summary>
    public AppState? Observe(bool focused, bool minimized)
    {
        if (!seenFocus)
        {
            if (!focused || minimized) return null;
            seenFocus = true;
            return null;
        }
        var now = focused && !minimized ? AppState.Foreground : AppState.Background;
        if (now == state) return null;
        state = now;
        return now;
    }
}
