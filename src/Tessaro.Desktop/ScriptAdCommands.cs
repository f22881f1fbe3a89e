using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Desktop;

/// <summary>
/// Hidden script commands for the adverts: "appstate background|foreground" drives the same notification the
/// window's focus does, and "adinspector" opens the advert inspector through the advert facade.
/// </summary>
public static class ScriptAdCommands
{
    public static void AddAdCommands(this ScriptRunner script, IGameAutomation game)
    {
        script.AddCommand("appstate", (args, _) =>
        {
            if (args.Length != 1 || !Enum.TryParse<AppState>(args[0], ignoreCase: true, out var state) || !Enum.IsDefined(state))
                return "'appstate' needs background or foreground";
            game.NotifyAppState(state);
            return null;
        });
        script.AddCommand("adinspector", (_, _) =>
        {
            return game.OpenAdInspector() ? null : "there is no advert object yet";
        });
    }
}
