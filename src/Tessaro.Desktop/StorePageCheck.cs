using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Desktop;

/// <summary>
/// The diagnostic run behind --check-store-pages: a windowless world holding only the store-page checker, stepped
/// on a fixed clock until the checker has probed every page; its log lines go to standard output and to the log file.
/// </summary>
public static class StorePageCheck
{
    private const float FrameTime = 0.1f;
    private const int MaxFrames = 600;

    public static int Run(Options options)
    {
        var configDir = Path.GetFullPath(options.ConfigDir ?? AppPaths.ConfigFolder("Tessaro"));
        var early = new EarlyLog();
        var settings = GameSettings.Load(Path.Combine(configDir, "settings.json"), early);
        var dataDir = Path.GetFullPath(options.DataDir ?? AppPaths.DataFolder(settings.productName));
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            using var terminalOnly = new GameLog(null, Console.Out, everyLine: true);
            early.WriteTo(terminalOnly);
            Console.Error.WriteLine($"Tessaro: cannot use the data folder {dataDir}: {e.Message}");
            return 4;
        }
        // The check is a diagnostic run: everything it finds is what the person running it asked for.
        using var log = new GameLog(dataDir, Console.Out, everyLine: true);
        log.Started(Program.GameVersion, dataDir, configDir);
        early.WriteTo(log);
        return Run(settings, log);
    }

    public static int Run(GameSettings settings, ILog log)
    {
        using var http = new DesktopHttpClient();
        return TessaroGame.CheckStorePages(settings, new WorldServices { Log = log, Http = http }, FrameTime, MaxFrames) ? 0 : 1;
    }
}
