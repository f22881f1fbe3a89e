/*
 * Runs one import or replay export from the command line and turns its outcome into an exit code.
 * Run settles the folders, takes the instance lock for an import, installs a game on a world
 * without a window, and hands it to Import or ExportReplay. Results go to standard output and
 * problems to standard error. Codes are 0 for success, 1 when the game refuses the job and 4 when
 * a folder or file cannot be used.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Desktop;

/// <summary>The command-line jobs that need no window: --import and --export-replay.</summary>
public static class HeadlessCommands
{
    /// <summary>Runs the job the options ask for; null when they ask for none.</summary>
    public static int? Run(Options options)
    {
        if (options.Import == null && options.ExportReplay == null) return null;
        var configDir = Path.GetFullPath(options.ConfigDir ?? AppPaths.ConfigFolder("Tessaro"));
        // Holds the lines logged before the data folder is known, since the log file needs that
        // folder; WriteTo passes them on later.
        var early = new EarlyLog();
        var settings = GameSettings.Load(Path.Combine(configDir, "settings.json"), early);
        var dataDir = Path.GetFullPath(options.DataDir ?? DataFolderChoice.Choose(configDir, settings.productName, early));
        // Stays null for an export, which runs without the lock.
        InstanceLock? held = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            // An import writes the data folder: not while a game has it, or the two would overwrite each other.
            if (options.Import != null && (held = InstanceLock.TryTake(dataDir)) == null)
            {
                Console.Error.WriteLine($"Tessaro: {settings.productName} is already running on the data folder {dataDir}; close it first.");
                return Program.AlreadyRunningExitCode;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tessaro: cannot use the data folder {dataDir}: {e.Message}");
            return 4;
        }
        // Declared before the log, so it is disposed after it: the lock outlasts both the job and
        // the log's closing. A null is simply skipped.
        using var holding = held;
        // The job's own answer is all that standard output shows; the log file gets every line.
        using var log = new GameLog(dataDir, Console.Error, everyLine: options.Verbose);
        log.Started(Program.GameVersion, dataDir, configDir);
        early.WriteTo(log);
        var services = new WorldServices
        {
            Log = log,
            Files = new DiskFileStore(dataDir) { Moved = log.Warning },
            Resources = new FolderResources(FolderResources.FindAssets(AppContext.BaseDirectory)),
            Application = new DesktopApplication(settings.productName, settings.identifier, dataDir, Program.GameVersion),
        };
        var game = TessaroGame.Install(new World(services), settings);
        // With both options given, the import runs and the replay is not exported.
        return options.Import != null ? Import(game, options) : ExportReplay(game, options);
    }

    private static int Import(IGameAutomation game, Options options)
    {
        var (picture, problem) = game.ImportPicture(Path.GetFullPath(options.Import!), options.Cells, options.Colours);
        if (picture == null)
        {
            Console.Error.WriteLine($"Tessaro: {problem}");
            return 1;
        }
        Console.WriteLine($"imported {picture}");
        return 0;
    }

    private static int ExportReplay(IGameAutomation game, Options options)
    {
        var (c, p) = options.ExportReplay!.Value;
        var (gif, description, problem) = game.ReplayAnimation(c, p);
        if (gif == null)
        {
            Console.Error.WriteLine($"Tessaro: {problem}");
            return 1;
        }
        // ReplayFile must be set whenever ExportReplay is, as GetFullPath throws on null. A
        // relative path counts from the current directory.
        var path = Path.GetFullPath(options.ReplayFile!);
        try { AtomicFile.Write(path, gif); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tessaro: cannot write {path}: {e.Message}");
            return 4;
        }
        Console.WriteLine($"replay {c}/{p}: {path} ({description})");
        return 0;
    }
}
