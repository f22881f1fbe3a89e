using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Desktop;

public static class Program
{
    private const float ScriptFrameTime = 1f / 60f;

    /// <summary>The version the game was built as (set once, for the whole solution, in Directory.Build.props).</summary>
    public static string GameVersion { get; } =
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"Tessaro: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Tessaro {GameVersion}");
            return 0;
        }
        if (options.CheckStorePages) return StorePageCheck.Run(options);
        if (HeadlessCommands.Run(options) is { } done) return done;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Tessaro: no graphical display found (DISPLAY is not set). Start it from a desktop session, or on a virtual screen by putting xvfb-run -a before the command");
            return 3;
        }
        using var session = new Session(options);
        try { return session.Run(); }
        catch (Exception e)
        {
            session.LogCrash(e);
            throw;
        }
    }

    /// <summary>Shows a PNG file of the player's choosing as the opened picture's pattern.</summary>
    private sealed class PatternOverride(IResources inner, string path, string file, ILog log) : IResources
    {
        public Engine.Texture2D? LoadTexture(string p)
        {
            if (p != path) return inner.LoadTexture(p);
            try
            {
                var t = new Engine.Texture2D(1, 1) { name = p };
                if (t.LoadImage(SafeFile.ReadAllBytes(file, SafeFile.ImageLimit, followLink: true))) return t;
                log.Warning($"pattern: {file} is not a PNG picture");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"pattern: cannot read {file}: {e.Message}"); }
            return inner.LoadTexture(p);
        }

        public byte[]? LoadBytes(string relativeFile) => inner.LoadBytes(relativeFile);
        public AudioClip LoadAudio(string p) => inner.LoadAudio(p);
    }

    /// <summary>The exit code of a start refused because another copy of the game has the data folder.</summary>
    public const int AlreadyRunningExitCode = 5;

    /// <summary>One run of the program in a window, from reading its settings to closing the window.</summary>
    private sealed class Session(Options options) : IDisposable
    {
        private readonly StartupTimes startup = new();
        private readonly FrameReport report = new();
        private int framesDrawn;
        private bool drewFrame;
        private InstanceLock? instanceLock;
        private string configDir = "", dataDir = "";
        private GameSettings settings = GameSettings.Defaults;
        private GameLog log = null!;
        private string assets = "";
        private ScriptRunner? script;
        private Fonts.Making? fontsMaking;
        private Fonts fonts = null!;
        private RaylibAudio audio = null!;
        private DesktopApplication app = null!;
        private JsonLinesAnalytics? analytics;
        private DesktopHttpClient? http;
        private DesktopScreenCapture capture = null!;
        private readonly AppStateWatcher appState = new();
        private World world = null!;
        private IGameAutomation game = null!;
        private WorldRenderer renderer = null!;
        private DesktopInput? input;
        private DesktopWindow window = null!;
        private PartialPresenter presenter = null!;
        private bool closeAsked;
        private volatile bool stopSignalled;

        /// <summary>The run, step by step; a step that fails answers the program's exit code.</summary>
        public int Run()
        {
            try { return RunHoldingTheFolder(); }
            finally { instanceLock?.Dispose(); }
        }

        private int RunHoldingTheFolder()
        {
            // The fonts' glyphs are drawn on worker threads while the settings are read and the window opens.
            RaylibTrace.Listen();
            assets = FolderResources.FindAssets(AppContext.BaseDirectory);
            fontsMaking = Fonts.StartMaking(assets);
            if (ReadSettingsAndFolders() is { } noFolders) return noFolders;
            startup.Ended("settings");
            if (LoadScript() is { } badScript) return badScript;
            // The game's world, which needs no window, is made on a worker thread while the window opens.
            var worldMaking = Task.Run(() => CreateWorld(logMaking!.GetAwaiter().GetResult()));
            if (OpenWindow() is { } noWindow)
            {
                Task.WaitAny(worldMaking);
                return noWindow;
            }
            startup.Ended("window");
            fonts = new Fonts(fontsMaking!, log.Warning);
            startup.Ended("fonts");
            worldMaking.GetAwaiter().GetResult();
            startup.Ended("world");
            renderer = new WorldRenderer(world, fonts);
            world.Render += DrawFrame;
            using var stopSignals = ListenForStopSignals();
            try
            {
                if (OpenFirstScreen() is { } noPicture) return noPicture;
                startup.Ended("first_screen");
                AddGameScriptCommands();
                RunFrames();
                KeepWhatThePlayerMade();
                if (options.FrameReport) Report();
                return 0;
            }
            finally { Close(); }
        }

        private int? ReadSettingsAndFolders()
        {
            configDir = Path.GetFullPath(options.ConfigDir ?? AppPaths.ConfigFolder("Tessaro"));
            var early = new EarlyLog();
            settings = GameSettings.Load(Path.Combine(configDir, "settings.json"), early);
            dataDir = Path.GetFullPath(options.DataDir ?? DataFolderChoice.Choose(configDir, settings.productName, early));
            try
            {
                Directory.CreateDirectory(dataDir);
                instanceLock = InstanceLock.TryTake(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                using var terminalOnly = GameLog.ForRun(null, options.Verbose);
                early.WriteTo(terminalOnly);
                Console.Error.WriteLine($"Tessaro: cannot use the data folder {dataDir}: {e.Message}");
                return 4;
            }
            if (instanceLock == null)
            {
                // Another copy of the game has this folder: two copies would overwrite each other's paintings.
                var line = $"{settings.productName} is already running on the data folder {dataDir}; close it first.";
                Console.Error.WriteLine($"Tessaro: {line}");
                RaylibTrace.Stop();
                AlreadyRunningDialog.Show(settings.productName, line, options.Frames ?? (options.Script != null ? 120 : null), options.Screenshot);
                return AlreadyRunningExitCode;
            }
            if (options.DataDir == null) DataFolderChoice.Remember(configDir, dataDir, early);
            // The log file is opened on a worker thread while the window opens; the window's first lines wait for it.
            logMaking = Task.Run(() =>
            {
                var made = GameLog.ForRun(dataDir, options.Verbose);
                made.Started(GameVersion, dataDir, configDir);
                early.WriteTo(made);
                return made;
            });
            return null;
        }

        private Task<GameLog>? logMaking;

        /// <summary>The run's log, once it is made.</summary>
        private GameLog TheLog() => log ??= logMaking!.GetAwaiter().GetResult();

        /// <summary>The log if it was made, for the ends of a run (a start that stopped early included).</summary>
        private GameLog? LogIfMade() => log ?? (logMaking is { IsCompletedSuccessfully: true } or { IsCompleted: false } ? TheLog() : null);

        private int? LoadScript()
        {
            if (options.Script == null) return null;
            script = ScriptRunner.Load(options.Script, out var scriptError);
            if (scriptError == null) return null;
            Console.Error.WriteLine($"Tessaro: {scriptError}");
            return 2;
        }

        private int? OpenWindow()
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow |
                                  (Deterministic ? 0 : ConfigFlags.VSyncHint));
            Raylib.InitWindow(options.Width ?? 720, options.Height ?? 1280, settings.productName);
            RaylibTrace.RouteTo(TheLog());
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("Tessaro: the window could not be opened on this display");
                return 3;
            }
            presenter = PartialPresenter.ForCurrentWindow(log.Line);
            window = new DesktopWindow(configDir, log.Line);
            window.Open(assets, sizeGiven: options.Width != null);
            Raylib.SetExitKey(KeyboardKey.Null);
            return null;
        }

        /// <summary>The sound device, the desktop's outside services, and the game installed in a world over them.</summary>
        private void CreateWorld(GameLog log)
        {
            AlsaMessages.RouteTo(log);
            audio = new RaylibAudio(assets, log);
            app = new DesktopApplication(settings.productName, settings.identifier, dataDir, GameVersion);
            var urls = new DesktopUrlOpener(log);
            IResources resources = new FolderResources(assets);
            if (options.PatternFile != null && options.Open is { } opened)
                resources = new PatternOverride(resources, TessaroGame.PatternResource(opened.category, opened.picture), options.PatternFile, log);
            analytics = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), log, new SystemClock());
            http = new DesktopHttpClient();
            capture = new DesktopScreenCapture(log);
            var services = new WorldServices
            {
                Log = log,
                Files = new DiskFileStore(dataDir) { Moved = log.Warning },
                Preferences = new PreferenceStore(Path.Combine(configDir, "preferences.json"), log),
                Resources = resources,
                Audio = audio,
                Urls = urls,
                Application = app,
                Ads = TessaroGame.HouseAdverts(settings, resources, urls),
                Analytics = analytics,
                Http = http,
                Gallery = new DesktopGallerySaver(Path.GetFullPath(options.PicturesDir ?? DesktopGallerySaver.DefaultRoot()), log),
                FileChooser = DesktopFileChooser.ForThisDesktop(Path.GetFullPath(options.PicturesDir ?? DesktopGallerySaver.DefaultRoot()), log),
                Share = new DesktopShareSheet(dataDir, log),
                Capture = capture,
                Background = RunInBackground,
            };
            world = new World(services);
            game = TessaroGame.Install(world, settings);
        }

        private void DrawFrame()
        {
            // A frame that would draw what the window already shows is not drawn: the window keeps showing it,
            // and the frame costs only its input. A click changes what is drawn, so it shows in the next frame.
            // A scripted run draws every frame, so that its frames take as long as they always have (work in the
            // background, such as reading a dropped image, keeps pace with the script), except while it idles.
            long t0 = Stopwatch.GetTimestamp();
            bool changed = renderer.Prepare();
            if (!changed && !capture.Pending && (!Deterministic || script is { Idling: true }))
            {
                Raylib.PollInputEvents();
                return;
            }
            long t1 = Stopwatch.GetTimestamp();
            // A frame that changed only in a few places (the home screen's swinging brush) shows only those
            // places, where the window can: drawing and showing the whole window costs most of a frame.
            var parts = presenter.Available ? renderer.ChangedParts : null;
            bool overFrameBefore = parts != null && presenter.BackBufferHoldsShown;
            Raylib.BeginDrawing();
            renderer.Present(onlyChanged: overFrameBefore);
            capture.Serve();
            long t2 = Stopwatch.GetTimestamp();
            if (parts != null) presenter.ShowParts(parts);
            else presenter.ShowWhole();
            drewFrame = true;
            if (++framesDrawn <= 3) startup.Ended($"frame{framesDrawn}");
            if (report.Measuring)
            {
                // Counting the frame's cost scans its draw lists: only for a stretch being measured.
                report.AddParts(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(t2).TotalMilliseconds, renderer.LastCost, shownInParts: parts != null);
            }
            if (shownAsked is { } asked && (overFrameBefore || !presenter.Available)) WriteShownAndWhole(asked.shown, asked.whole);
        }

        private (string shown, string whole)? shownAsked;

        /// <summary>
        /// Script command "shown SHOWN WHOLE" (it leaves the frame to the next command): after the next frame drawn
        /// in parts over the frame before (or, where frames cannot be shown in parts, the next frame drawn), SHOWN
        /// gets what the window shows, read back from the screen, and WHOLE the same frame drawn whole: the two are
        /// the same picture.
        /// </summary>
        private string? AskShown(string[] args, World unused)
        {
            if (args.Length != 2) return "shown needs two file paths: what the window shows, and the frame drawn whole";
            shownAsked = (Resolve(args[0]), Resolve(args[1]));
            return null;
        }

        private void WriteShownAndWhole(string shown, string whole)
        {
            shownAsked = null;
            if (!capture.WriteShown(shown)) log.Warning("capture: the screen cannot be read back here");
            // Drawn into the back buffer and not shown: the back buffer still holds the frame on screen.
            Raylib.BeginDrawing();
            renderer.Present();
            capture.CaptureToFile(whole);
            capture.Serve();
        }

        /// <summary>The picture of --open, or the home screen; exit code 2 for a picture the catalogue lacks.</summary>
        private int? OpenFirstScreen()
        {
            FollowWindowSize();
            if (options.Open is not { } key)
            {
                game.OpenHome();
                return null;
            }
            if (game.OpenPicture(key.category, key.picture)) return null;
            Console.Error.WriteLine($"Tessaro: there is no picture {key.category}/{key.picture}");
            return 2;
        }

        private void AddGameScriptCommands()
        {
            if (script == null) return;
            script.AddAdCommands(game);
            script.AddTapCommand("tapcell", TapCell);
            script.AddCommand("open", OpenFromScript);
            script.AddViewCommands();
            script.AddCommand("close", (_, _) => { closeAsked = true; return null; });
            script.AddCommand("resize", ResizeFromScript);
            script.AddCommand("shown", AskShown, takesFrame: false);
            script.AddCommand("drop", (args, _) =>
            {
                if (args.Length == 0) return "drop needs a file path";
                game.DropFile(Path.GetFullPath(string.Join(' ', args)));
                return null;
            });
        }

        /// <summary>
        /// SIGTERM, SIGINT and SIGHUP (the session ending) stop the run at the end of the frame, as the close button
        /// does, so the open picture is saved before the program ends.
        /// </summary>
        private Registrations ListenForStopSignals()
        {
            var registrations = new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }
                .Select(sig => PosixSignalRegistration.Create(sig, context =>
                {
                    context.Cancel = true;
                    stopSignalled = true;
                })).ToArray();
            return new Registrations(registrations);
        }

        private sealed class Registrations(PosixSignalRegistration[] all) : IDisposable
        {
            public void Dispose() { foreach (var r in all) r.Dispose(); }
        }

        /// <summary>Every ordinary way of ending comes here: the open picture is saved as leaving saves it.</summary>
        private void KeepWhatThePlayerMade()
        {
            if (!game.SaveOpenPicture()) log.Line("colouring: the picture could not be saved as the program ended");
            window.SavePlacement();
        }

        /// <summary>Script command "resize W H": the window takes that size, as a drag of its border would give it.</summary>
        private string? ResizeFromScript(string[] args, World unused)
        {
            if (args.Length != 2 || !int.TryParse(args[0], out var w) || !int.TryParse(args[1], out var h) ||
                w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight || w > 8192 || h > 8192)
                return $"resize needs a width and a height in pixels, each from {WindowPlacement.MinWidth} to 8192";
            Raylib.SetWindowSize(w, h);
            return null;
        }

        private void RunFrames()
        {
            long frame = 0;
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            while (!Raylib.WindowShouldClose() && !app.QuitRequested && !window.CloseRequested && !closeAsked && !stopSignalled)
            {
                double start = clock.Elapsed.TotalSeconds;
                FollowWindowSize();
                NotifyWindowShownOrHidden();
                string? shotAfter = FeedInput();
                window.Follow(world);
                bool lastFrame = (options.Frames is { } n && frame + 1 >= n) || (script != null && script.Finished && options.Frames == null);
                // Screenshots are written from the frame just drawn, before it is shown.
                if (shotAfter != null) capture.CaptureToFile(Resolve(shotAfter));
                else if (lastFrame && options.Screenshot != null) capture.CaptureToFile(Resolve(options.Screenshot));

                bool paced = !Deterministic || script is { Idling: true };
                float dt = paced ? (float)Math.Min(0.1, start - last) : ScriptFrameTime;
                last = start;
                drewFrame = false;
                world.Step(dt);
                audio.Update();
                frame++;
                report.Add((clock.Elapsed.TotalSeconds - start) * 1000.0, drewFrame);
                if (lastFrame && options.Screenshot != null) return;
                if (lastFrame) break;
                if (paced) WaitForNextFrame(clock, start);
            }
            // A run ended by the player (the close button, Ctrl+Q, a signal) still leaves the --screenshot it was
            // asked for: the window as it was last shown.
            if (options.Screenshot != null)
            {
                capture.CaptureToFile(Resolve(options.Screenshot));
                DrawFrame();
            }
        }

        private void FollowWindowSize()
        {
            world.Screen.width = Raylib.GetScreenWidth();
            world.Screen.height = Raylib.GetScreenHeight();
        }

        private void NotifyWindowShownOrHidden()
        {
            if (appState.Observe(Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) is not { } changed) return;
            game.NotifyAppState(changed);
            if (changed == AppState.Background) game.SaveOpenPictureSoon();
        }

        /// <summary>This frame's input, from the script or from the mouse and keyboard; a screenshot path the script asks for.</summary>
        private string? FeedInput()
        {
            if (script == null)
            {
                (input ??= new DesktopInput(world, log.Line)).Read();
                if (Raylib.IsFileDropped())
                    foreach (var path in Raylib.GetDroppedFiles().Take(1)) game.DropFile(path);
                return null;
            }
            var shot = script.Feed(world, world.Screen.height, log.Warning);
            if (script.ReportFromHere) { script.ReportFromHere = false; report.ResetWhole(); }
            if (script.MeasureFromHere is { } stretch) { script.MeasureFromHere = null; report.Begin(stretch); }
            return shot;
        }

        /// <summary>A fault that ends the run is the log's last line.</summary>
        public void LogCrash(Exception e) => LogIfMade()?.Error($"program: stopped by {e}");

        /// <summary>The log is written out and closed however the run ended.</summary>
        public void Dispose() => LogIfMade()?.Dispose();

        private readonly List<Task> background = new();

        /// <summary>Long work (encoding a big picture as it is left, reading an image) on the thread pool, remembered until it ends.</summary>
        private Task RunInBackground(Action work)
        {
            var task = Task.Run(work);
            lock (background)
            {
                background.RemoveAll(t => t.IsCompleted);
                background.Add(task);
            }
            return task;
        }

        /// <summary>GPU and sound resources go before the window and its context do; work still writing a picture's files finishes first.</summary>
        private void Close()
        {
            Task[] running;
            lock (background) running = background.ToArray();
            try { Task.WaitAll(running, TimeSpan.FromSeconds(20)); }
            catch (AggregateException e) { log.Warning($"background work failed: {e.InnerException?.Message}"); }
            renderer.Dispose();
            fonts.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
            RaylibTrace.Stop();
            analytics?.Dispose();
            http?.Dispose();
        }

        /// <summary>The window point over the centre of a cell of the open picture (y counts from its bottom row).</summary>
        private Vector2? TapCell(string[] args, World unused)
        {
            if (args.Length < 2 || !int.TryParse(args[0], out var x) || !int.TryParse(args[1], out var y)) return null;
            if (game.CellScreenPoint(x, y) is not { } p) return null;
            return new Vector2(p.X, world.Screen.height - p.Y);
        }

        /// <summary>Script command "open C/P": the picture opens as its gallery button would open it.</summary>
        private string? OpenFromScript(string[] args, World unused) =>
            args.Length == 1 && Options.Parse(new[] { "--open", args[0] }, out _).Open is { } k && game.OpenPicture(k.category, k.picture)
                ? null : "open needs a picture C/P of the catalogue";

        private bool Deterministic => options.Frames != null || options.Script != null;

        private static string Resolve(string path) => Path.GetFullPath(path);

        private void Report()
        {
            foreach (var line in report.Lines(renderer.UploadedBytes, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
                Console.WriteLine(line);
            Console.WriteLine(startup.Line());
        }

        /// <summary>
        /// Keeps a played (not scripted) run at 60 frames a second by sleeping out the rest of the frame, so that a
        /// frame with nothing to draw costs next to nothing.
        /// </summary>
        private static void WaitForNextFrame(Stopwatch clock, double frameStart)
        {
            double left = frameStart + 1.0 / 60.0 - clock.Elapsed.TotalSeconds;
            if (left > 0.0002) Thread.Sleep(TimeSpan.FromSeconds(left));
        }
    }
}
