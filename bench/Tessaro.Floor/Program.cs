using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The floor frame: the least a window of this size costs here. Each frame clears the window and draws one
// window-sized textured quad, timed the way the game's frame report times its frames (from the start of a frame
// to the end of its swap). Usage: Tessaro.Floor WIDTHxHEIGHT [FRAMES]

var size = args.Length > 0 ? args[0].Split('x') : new[] { "720", "1280" };
int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "floor");
var image = Raylib.GenImageChecked(width, height, 32, 32, new Color(230, 220, 240, 255), new Color(250, 250, 250, 255));
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);

var times = new List<double>();
var clock = Stopwatch.StartNew();
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    double start = clock.Elapsed.TotalMilliseconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.White);
    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, width, height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0, Color.White);
    Raylib.EndDrawing();
    times.Add(clock.Elapsed.TotalMilliseconds - start);
}
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();

// As in the game's report, the first frames (context and upload) are left out.
var steady = times.Skip(Math.Min(10, times.Count / 10)).OrderBy(t => t).ToArray();
double Pct(double p) => steady[Math.Clamp((int)Math.Ceiling(p * steady.Length) - 1, 0, steady.Length - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"floor: frames={times.Count} median_ms={Pct(0.5):0.00} p99_ms={Pct(0.99):0.00} max_ms={steady[^1]:0.00} size={width}x{height}"));
