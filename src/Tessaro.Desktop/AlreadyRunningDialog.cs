using Raylib_cs;

namespace Tessaro.Desktop;

/// <summary>
/// The small window a second start shows when another copy of the game has the data folder: one line and an OK
/// button. It reads and writes no file; closing it, OK, Enter or Escape ends the program.
/// </summary>
public static class AlreadyRunningDialog
{
    public const int Width = 560, Height = 200;

    /// <param name="frames">with a fixed number of frames (scripted runs), close after that many.</param>
    public static void Show(string title, string line, int? frames, string? screenshot = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, title);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var words = Wrap(line, 22, Width - 48);
        var ok = new Rectangle(Width / 2 - 60, Height - 64, 120, 44);
        for (int frame = 0; !Raylib.WindowShouldClose() && (frames == null || frame < frames); frame++)
        {
            var mouse = Raylib.GetMousePosition();
            bool over = Raylib.CheckCollisionPointRec(mouse, ok);
            if ((over && Raylib.IsMouseButtonReleased(MouseButton.Left)) || Raylib.IsKeyPressed(KeyboardKey.Enter) ||
                Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(250, 246, 240, 255));
            for (int i = 0; i < words.Count; i++) Raylib.DrawText(words[i], 24, 24 + i * 28, 22, new Color(40, 34, 52, 255));
            Raylib.DrawRectangleRounded(ok, 0.4f, 8, over ? new Color(120, 90, 200, 255) : new Color(96, 70, 176, 255));
            Raylib.DrawText("OK", (int)ok.X + 60 - Raylib.MeasureText("OK", 24) / 2, (int)ok.Y + 10, 24, Color.White);
            if (screenshot != null && frames != null && frame == frames - 1)
            {
                // The picture the player asked for with --screenshot: the one file this window writes.
                Rlgl.DrawRenderBatchActive(); // what was drawn so far is still queued
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.GetFullPath(screenshot));
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    /// <summary>The line broken into rows that fit the window at the default font.</summary>
    private static List<string> Wrap(string text, int size, int width)
    {
        var rows = new List<string>();
        var row = "";
        // A word wider than the window (a long folder path) is cut into pieces that fit.
        var pieces = new List<string>();
        foreach (var word in text.Split(' '))
        {
            var rest = word;
            while (rest.Length > 1 && Raylib.MeasureText(rest, size) > width)
            {
                int n = rest.Length - 1;
                while (n > 1 && Raylib.MeasureText(rest[..n], size) > width) n--;
                pieces.Add(rest[..n]);
                rest = rest[n..];
            }
            pieces.Add(rest);
        }
        foreach (var word in pieces)
        {
            var next = row.Length == 0 ? word : row + " " + word;
            if (Raylib.MeasureText(next, size) > width && row.Length > 0)
            {
                rows.Add(row);
                row = word;
            }
            else row = next;
        }
        if (row.Length > 0) rows.Add(row);
        return rows;
    }
}
