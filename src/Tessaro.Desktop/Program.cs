using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Desktop;

public static class Program
{
    private const float ScriptFrameTime = 1f / 60f;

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
        if (options.CheckStorePages) return StorePageCheck.Run(options);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Tessaro: no graphical display found (DISPLAY is not set). Start it from a desktop session, or under Xvfb: xvfb-run -a dotnet run --project src/Tessaro.Desktop");
            return 3;
        }
        return new Session(options).Run();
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
                if (t.LoadImage(File.ReadAllBytes(file))) return t;
                log.Line($"pattern: {file} is not a PNG picture");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Line($"pattern: cannot read {file}: {e.Message}"); }
            return inner.LoadTexture(p);
        }

        public byte[]? LoadBytes(string relativeFile) => inner.LoadBytes(relativeFile);
        public AudioClip LoadAudio(string p) => inner.LoadAudio(p);
    }

    private sealed class Session(Options options)
    {
        private readonly FrameReport report = new();
        private bool drewFrame;

        public int Run()
        {
            var configDir = Path.GetFullPath(options.ConfigDir ?? AppPaths.ConfigFolder("Tessaro"));
            var earlyLog = new ConsoleLog();
            var settings = GameSettings.Load(Path.Combine(configDir, "settings.json"), earlyLog);
            var dataDir = Path.GetFullPath(options.DataDir ?? AppPaths.DataFolder(settings.productName));
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Tessaro: cannot use the data folder {dataDir}: {e.Message}");
                return 4;
            }
            var log = new ConsoleLog(Path.Combine(dataDir, "tessaro.log"));
            var assets = FolderResources.FindAssets(AppContext.BaseDirectory);

            ScriptRunner? script = null;
            if (options.Script != null)
            {
                script = ScriptRunner.Load(options.Script, out var scriptError);
                if (scriptError != null) { Console.Error.WriteLine($"Tessaro: {scriptError}"); return 2; }
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow |
                                  (Deterministic ? 0 : ConfigFlags.VSyncHint));
            Raylib.InitWindow(options.Width ?? 720, options.Height ?? 1280, settings.productName);
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("Tessaro: the window could not be opened on this display");
                return 3;
            }
            if (options.Width == null) FitToMonitor();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(270, 480);

            // Icon glyphs are taller than the text line; raylib warns about each, which says nothing useful here.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var fonts = new Fonts(assets, log.Line);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var audio = new RaylibAudio(assets, log);
            var app = new DesktopApplication(settings.productName, settings.identifier, dataDir);
            var urls = new DesktopUrlOpener(log);
            IResources resources = new FolderResources(assets);
            if (options.PatternFile != null && options.Open is { } opened)
                resources = new PatternOverride(resources, $"List/{opened.category}/{opened.picture}", options.PatternFile, log);
            var ads = new HouseAdService(settings, resources, urls);
            using var analytics = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), log, new SystemClock());
            using var http = new DesktopHttpClient();
            var appState = new AppStateWatcher();
            var capture = new DesktopScreenCapture(log);
            var services = new WorldServices
            {
                Log = log,
                Files = new DiskFileStore(),
                Preferences = new PreferenceStore(Path.Combine(configDir, "preferences.json"), log),
                Resources = resources,
                Audio = audio,
                Urls = urls,
                Application = app,
                Ads = ads,
                Analytics = analytics,
                Http = http,
                Gallery = new DesktopGallerySaver(Path.GetFullPath(options.PicturesDir ?? DesktopGallerySaver.DefaultRoot()), log),
                Share = new DesktopShareSheet(dataDir, log),
                Capture = capture,
            };
            var world = new World(services);
            TessaroGame.Install(world, settings);
            ads.Attach(world);
            script?.AddAdCommands(ads);
            var renderer = new WorldRenderer(world, fonts);

            world.Render += () =>
            {
                // A frame that would draw what the window already shows is not drawn: the window keeps showing it,
                // and the frame costs only its input. A click changes what is drawn, so it shows in the next frame.
                if (!renderer.Prepare() && !capture.Pending)
                {
                    Raylib.PollInputEvents();
                    return;
                }
                Raylib.BeginDrawing();
                renderer.Present();
                capture.Serve();
                Raylib.EndDrawing();
                drewFrame = true;
            };

            world.Screen.width = Raylib.GetScreenWidth();
            world.Screen.height = Raylib.GetScreenHeight();
            if (options.Open is { } key)
            {
                if (!TessaroGame.OpenPicture(world, key.category, key.picture))
                {
                    Console.Error.WriteLine($"Tessaro: there is no picture {key.category}/{key.picture}");
                    renderer.Dispose(); fonts.Dispose(); audio.Dispose();
                    Raylib.CloseWindow();
                    return 2;
                }
            }
            else world.Scenes.LoadNow(HomeScene.Name);
            script?.AddTapCommand("tapcell", (a, w) => TapCell(a, w));
            script?.AddViewCommands();
            script?.AddCommand("open", (a, w) => a.Length == 1 && Options.Parse(new[] { "--open", a[0] }, out _).Open is { } k &&
                TessaroGame.OpenPicture(w, k.category, k.picture) ? null : "open needs a picture C/P of the catalogue");

            long frame = 0;
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            while (!Raylib.WindowShouldClose() && !app.QuitRequested)
            {
                double start = clock.Elapsed.TotalSeconds;
                world.Screen.width = Raylib.GetScreenWidth();
                world.Screen.height = Raylib.GetScreenHeight();
                if (appState.Observe(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is { } changed) ads.NotifyAppState(changed);
                string? shotAfter = null;
                if (script != null)
                {
                    shotAfter = script.Feed(world, world.Screen.height, log.Line);
                    if (script.ReportFromHere) { script.ReportFromHere = false; report.ResetWhole(); }
                    if (script.MeasureFromHere is { } stretch) { script.MeasureFromHere = null; report.Begin(stretch); }
                }
                else ReadInput(world);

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
                if (lastFrame) break;
                if (paced) WaitForNextFrame(clock, start);
            }
            if (options.FrameReport) Report(renderer);
            // GPU and sound resources go before the window and its context do.
            renderer.Dispose();
            fonts.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
            return 0;
        }

        /// <summary>The window point over the centre of a cell of the open picture (y counts from its bottom row).</summary>
        private static Vector2? TapCell(string[] args, World world)
        {
            var gm = world.FindObjectOfType<GameManager>();
            if (gm == null || args.Length < 2 || !int.TryParse(args[0], out var x) || !int.TryParse(args[1], out var y)) return null;
            var p = gm.CellScreenPoint(x, y);
            return new Vector2(p.X, world.Screen.height - p.Y);
        }

        private bool Deterministic => options.Frames != null || options.Script != null;

        private static string Resolve(string path) => Path.GetFullPath(path);

        private static void FitToMonitor()
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
            if (mh <= 0 || mw <= 0) return;
            int h = (int)(mh * 0.88f);
            int w = h * 9 / 16;
            if (w > mw) { w = (int)(mw * 0.9f); h = w * 16 / 9; }
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((mw - w) / 2, Math.Max(0, (mh - h) / 2 - 20));
        }

        private static void ReadInput(World world)
        {
            var input = world.Input;
            var m = Raylib.GetMousePosition();
            input.SetMouse(Raylib.IsMouseButtonDown(MouseButton.Left), new Vector2(m.X, world.Screen.height - m.Y));
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) input.AddWheel(wheel);
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back))
                input.PressKey(Key.Escape);
            (KeyboardKey k, Key key)[] keys =
            {
                (KeyboardKey.H, Key.H), (KeyboardKey.B, Key.B), (KeyboardKey.R, Key.R), (KeyboardKey.Enter, Key.Enter),
                (KeyboardKey.Space, Key.Space), (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus),
                (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus), (KeyboardKey.Left, Key.Left),
                (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.F1, Key.F1),
            };
            foreach (var (k, key) in keys)
                if (Raylib.IsKeyPressed(k)) input.PressKey(key);
        }

        private void Report(WorldRenderer renderer)
        {
            foreach (var line in report.Lines(renderer.UploadedBytes, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
                Console.WriteLine(line);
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
