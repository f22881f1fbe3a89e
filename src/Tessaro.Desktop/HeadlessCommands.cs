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
        var early = new EarlyLog();
        var settings = GameSettings.Load(Path.Combine(configDir, "settings.json"), early);
        var dataDir = Path.GetFullPath(options.DataDir ?? AppPaths.DataFolder(settings.productName));
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tessaro: cannot use the data folder {dataDir}: {e.Message}");
            return 4;
        }
        // The job's own answer is all that standard output shows; the log file gets every line.
        using var log = new GameLog(dataDir, Console.Error, everyLine: false);
        log.Started(Program.GameVersion, dataDir, configDir);
        early.WriteTo(log);
        var services = new WorldServices
        {
            Log = log,
            Files = new DiskFileStore(),
            Resources = new FolderResources(FolderResources.FindAssets(AppContext.BaseDirectory)),
            Application = new DesktopApplication(settings.productName, settings.identifier, dataDir, Program.GameVersion),
        };
        var world = new World(services);
        TessaroGame.Install(world, settings);
        return options.Import != null ? Import(world, options) : ExportReplay(world, options);
    }

    private static int Import(World world, Options options)
    {
        var result = PictureImporter.Import(OwnPictures.For(world), Path.GetFullPath(options.Import!), options.Cells, options.Colours);
        if (result.picture is not { } picture)
        {
            Console.Error.WriteLine($"Tessaro: {result.problem}");
            return 1;
        }
        Console.WriteLine($"imported {OwnPictures.Category}/{picture.id}");
        return 0;
    }

    private static int ExportReplay(World world, Options options)
    {
        var (c, p) = options.ExportReplay!.Value;
        var replay = ReplayExport.Load(world, c, p, out var problem);
        if (replay is not { } r)
        {
            Console.Error.WriteLine($"Tessaro: {problem}");
            return 1;
        }
        var gif = ReplayGif.Encode(r.pattern.RawData, r.pattern.Width, r.pattern.Height, r.order);
        var path = Path.GetFullPath(options.ReplayFile!);
        try { AtomicFile.Write(path, gif.gif); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tessaro: cannot write {path}: {e.Message}");
            return 4;
        }
        Console.WriteLine($"replay {c}/{p}: {path} ({gif.frames} frames, {gif.width} x {gif.height}, {gif.gif.Length} bytes)");
        return 0;
    }
}
