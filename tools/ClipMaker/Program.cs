using SkiaSharp;

namespace Tessaro.ClipMaker;

/// <summary>
/// Draws the tutorial clip: a small heart being painted by number, with the pointer on top. It shows, in order,
/// choosing a colour, a tap, a press held still and then dragged, a wheel zoom, a drag pan, the hint and the paint
/// bucket, the view settling back, and the other two colours painted, so the heart ends whole. Colours are numbered
/// from 0, as the game numbers them. Frames are square, laid left to right and top to bottom in one sheet PNG; each
/// is drawn on a 240-unit layout at twice that in pixels, so it stays crisp in the panel.
/// Usage: ClipMaker [assets-folder]   (writes Tutorial/clip.png into it)
/// </summary>
public static class Program
{
    /// <summary>Frame side in pixels.</summary>
    public const int Size = 480;
    /// <summary>Frame side in layout units: everything is placed on a 240 x 240 frame and drawn enlarged.</summary>
    public const float Units = 240;
    public const int Fps = 10;
    public const int Columns = 12;
    public const float Length = 18f;

    public static int Main(string[] args)
    {
        string assets = args.Length > 0 ? args[0] : "assets";
        int frames = (int)(Length * Fps);
        int rows = (frames + Columns - 1) / Columns;
        frames = rows * Columns; // every cell of the sheet is a frame
        var fonts = new Fonts(Path.Combine(assets, "Fonts"));
        using var sheet = new SKBitmap(new SKImageInfo(Columns * Size, rows * Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(SKColors.Transparent);
            for (int f = 0; f < frames; f++)
            {
                canvas.Save();
                canvas.Translate(f % Columns * Size, f / Columns * Size);
                canvas.ClipRect(new SKRect(0, 0, Size, Size));
                canvas.Scale(Size / Units);
                new Frame(canvas, fonts, f / (float)Fps * (Length / (frames / (float)Fps))).Draw();
                canvas.Restore();
            }
        }
        var outFile = Path.Combine(assets, "Tutorial", "clip.png");
        Directory.CreateDirectory(Path.GetDirectoryName(outFile)!);
        using var image = SKImage.FromBitmap(sheet);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(outFile, data.ToArray());
        Console.WriteLine($"{outFile}: {frames} frames of {Size} x {Size} at {Fps} fps, {data.Size / 1024} KiB");
        int preview = Array.IndexOf(args, "--preview");
        if (preview >= 0 && preview + 1 < args.Length) WriteContactSheet(sheet, frames, args[preview + 1]);
        return 0;
    }

    /// <summary>Every tenth frame side by side, for looking the clip over without playing it.</summary>
    private static void WriteContactSheet(SKBitmap sheet, int frames, string path)
    {
        int shown = (frames + 9) / 10, cols = 4, rows = (shown + cols - 1) / cols;
        using var contact = new SKBitmap(cols * Size, rows * Size);
        using (var canvas = new SKCanvas(contact))
        {
            canvas.Clear(SKColors.Gray);
            for (int i = 0; i < shown; i++)
            {
                int f = i * 10;
                var src = new SKRectI(f % Columns * Size, f / Columns * Size, f % Columns * Size + Size, f / Columns * Size + Size);
                using (var whole = SKImage.FromBitmap(sheet))
                    canvas.DrawImage(whole, src, new SKRect(i % cols * Size, i / cols * Size, i % cols * Size + Size, i / cols * Size + Size), SKSamplingOptions.Default);
            }
        }
        using var image = SKImage.FromBitmap(contact);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}

public sealed class Fonts(string folder)
{
    public SKTypeface Text { get; } = SKTypeface.FromFile(Path.Combine(folder, "DejaVuSans-Bold.ttf")) ?? SKTypeface.Default;
    public SKTypeface Icons { get; } = SKTypeface.FromFile(Path.Combine(folder, "FontAwesome.ttf")) ?? SKTypeface.Default;
}

/// <summary>The picture: 0 background, 1 to 3 the colours; row 0 at the top.</summary>
public static class Heart
{
    public static readonly string[] Rows =
    {
        ".22..22.",
        "21122112",
        "21311112",
        "21111112",
        ".211112.",
        "..2112..",
        "...22...",
        "........",
    };

    public const int W = 8, H = 8;
    public static int At(int x, int y) => Rows[y][x] switch { '1' => 1, '2' => 2, '3' => 3, _ => 0 };

    public static readonly SKColor[] Colours = { SKColors.White, new(0xFF, 0x5F, 0x7E), new(0x6B, 0x3F, 0x8C), new(0xFF, 0xE0, 0xE8) };
}

/// <summary>One frame of the clip at time t seconds.</summary>
public sealed class Frame(SKCanvas c, Fonts fonts, float t)
{
    private static readonly SKColor Background = new(0xFF, 0xF6, 0xEC);
    private static readonly SKColor Ink = new(0x3B, 0x2F, 0x4A);
    private static readonly SKColor Accent = new(0xFF, 0x7A, 0x59);
    private static readonly SKColor Muted = new(0x9A, 0x8F, 0xA8);
    private static readonly SKRect View = new(8, 28, 232, 196);
    private const float Cell = 20;

    // Where the pointer is and whether it presses: (time, x, y, pressed).
    private static readonly (float t, float x, float y, bool down)[] Pointer =
    {
        (0.0f, 200, 150, false), (0.8f, 30, 218, false), (0.9f, 30, 218, true), (1.1f, 30, 218, false),
        (1.5f, 70, 70, false), (1.6f, 70, 70, true), (1.75f, 70, 70, false),
        (2.1f, 90, 70, false), (2.2f, 90, 70, true), (2.35f, 90, 70, false),
        (2.7f, 70, 110, false), (2.8f, 70, 110, true), (3.4f, 70, 110, true), (4.6f, 170, 110, true), (4.7f, 170, 110, false),
        (5.1f, 150, 80, false), (6.7f, 150, 80, false),
        (7.1f, 150, 120, false), (7.2f, 150, 120, true), (8.6f, 90, 90, true), (8.7f, 90, 90, false),
        (9.2f, 176, 218, false), (9.3f, 176, 218, true), (9.45f, 176, 218, false),
        (11.1f, 212, 218, false), (11.2f, 212, 218, true), (11.35f, 212, 218, false),
        (12.6f, 70, 218, false), (12.7f, 70, 218, true), (12.85f, 70, 218, false),
        (13.3f, 212, 218, false), (13.4f, 212, 218, true), (13.55f, 212, 218, false),
        (14.4f, 110, 218, false), (14.5f, 110, 218, true), (14.65f, 110, 218, false),
        (15.2f, 90, 82, false), (15.3f, 90, 82, true), (15.45f, 90, 82, false),
        (16.2f, 200, 150, false), (18f, 200, 150, false),
    };

    // The view: (time, zoom, pan x, pan y).
    private static readonly (float t, float z, float px, float py)[] Camera =
    {
        (0f, 1, 0, 0), (5.2f, 1, 0, 0), (6.6f, 2, -50, 10), (7.2f, 2, -50, 10), (8.6f, 2, -110, -20),
        (9.5f, 2, -110, -20), (10.3f, 2, 20, -52), (11.9f, 2, 20, -52), (12.6f, 1, 0, 0), (18f, 1, 0, 0),
    };

    private static readonly (float from, float to, string text)[] Captions =
    {
        (0f, 1.3f, "Pick a colour"), (1.3f, 2.6f, "Tap a cell"), (2.6f, 5.0f, "Hold still, then drag"),
        (5.0f, 6.9f, "Wheel to zoom"), (6.9f, 9.0f, "Drag to move"), (9.0f, 11.0f, "Hint finds a cell"),
        (11.0f, 12.5f, "Bucket fills a colour"), (12.5f, 14.3f, "Next colour, bucket"),
        (14.3f, 15.8f, "Last colour, one tap"), (15.8f, 18.1f, "Well done!"),
    };

    public void Draw()
    {
        c.Clear(Background);
        Caption();
        Picture();
        Bar();
        DrawPointer();
    }

    private void Caption()
    {
        var text = Captions.First(k => t >= k.from && t < k.to).text;
        using var p = new SKPaint { Color = Ink, IsAntialias = true };
        using var font = new SKFont(fonts.Text, 15);
        c.DrawText(text, Program.Units / 2f, 20, SKTextAlign.Center, font, p);
    }

    /// <summary>When cell (x, y) is painted: colour 1 by taps, a drag and the bucket, colour 2 by the bucket, colour 3 by a tap.</summary>
    private static float PaintedAt(int x, int y)
    {
        int k = Heart.At(x, y);
        if (k == 3) return 15.35f;
        if (k == 2)
        {
            // The second bucket fills the outline in a wave from the top.
            return 13.6f + y * 0.1f + Math.Abs(x - 3.5f) * 0.03f;
        }
        if (k != 1) return float.PositiveInfinity;
        if ((x, y) == (1, 1)) return 1.6f;
        if ((x, y) == (2, 1)) return 2.2f;
        if (y == 3 && x >= 1 && x <= 6) return 3.4f + (x - 1) / 5f * 1.2f;
        // The bucket fills the rest in a wave from the hinted cell.
        float d = MathF.Sqrt((x - 3) * (x - 3) + (y - 5) * (y - 5));
        return 11.5f + d * 0.12f;
    }

    private void Picture()
    {
        var (z, px, py) = View3();
        float cell = Cell * z;
        float ox = View.MidX + px - Heart.W * cell / 2, oy = View.MidY + py - Heart.H * cell / 2;
        using var frame = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawRoundRect(View, 10, 10, frame);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(View, 10));
        using var fill = new SKPaint { IsAntialias = false };
        using var grid = new SKPaint { Color = new SKColor(0xD9, 0xD4, 0xE0), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        using var number = new SKPaint { Color = Muted, IsAntialias = true };
        using var font = new SKFont(fonts.Text, 9 * z);
        int selected = Selected();
        for (int y = 0; y < Heart.H; y++)
            for (int x = 0; x < Heart.W; x++)
            {
                int k = Heart.At(x, y);
                var r = new SKRect(ox + x * cell, oy + y * cell, ox + (x + 1) * cell, oy + (y + 1) * cell);
                if (k == 0) { fill.Color = SKColors.White; c.DrawRect(r, fill); continue; }
                float paintedAt = PaintedAt(x, y);
                if (t >= paintedAt)
                {
                    float grow = Math.Clamp((t - paintedAt) / 0.15f, 0, 1);
                    fill.Color = new SKColor(0xF3, 0xF0, 0xF6);
                    c.DrawRect(r, fill);
                    var inner = Inflate(r, -(1 - grow) * cell / 2);
                    fill.Color = Heart.Colours[k];
                    c.DrawRect(inner, fill);
                    fill.Color = Heart.Colours[k].WithAlpha(255);
                    using var shade = new SKPaint { Color = new SKColor(0, 0, 0, 40) };
                    c.DrawRect(new SKRect(inner.Left, inner.Bottom - cell * 0.15f * grow, inner.Right, inner.Bottom), shade);
                    continue;
                }
                bool highlighted = selected == k;
                fill.Color = highlighted ? new SKColor(0xC9, 0xC1, 0xD6) : new SKColor(0xF3, 0xF0, 0xF6);
                if (Flash(x, y)) fill.Color = new SKColor(0xFF, 0xD0, 0x60);
                c.DrawRect(r, fill);
                c.DrawRect(r, grid);
                c.DrawText((k - 1).ToString(), r.MidX, r.MidY + 3.2f * z, SKTextAlign.Center, font, number);
            }
        c.Restore();
        using var edge = new SKPaint { Color = new SKColor(0xE6, 0xDF, 0xEE), Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true };
        c.DrawRoundRect(View, 10, 10, edge);
    }

    /// <summary>The hinted cell blinks once the view has arrived at it.</summary>
    private bool Flash(int x, int y) => (x, y) == (3, 5) && t >= 10.3f && t < 11.5f && (int)((t - 10.3f) * 5) % 2 == 0;

    private static SKRect Inflate(SKRect r, float d) => new(r.Left - d, r.Top - d, r.Right + d, r.Bottom + d);

    private (float z, float px, float py) View3()
    {
        for (int i = 0; i < Camera.Length - 1; i++)
        {
            var a = Camera[i];
            var b = Camera[i + 1];
            if (t < a.t || t > b.t) continue;
            float u = b.t == a.t ? 1 : (t - a.t) / (b.t - a.t);
            u = u * u * (3 - 2 * u);
            return (a.z + (b.z - a.z) * u, a.px + (b.px - a.px) * u, a.py + (b.py - a.py) * u);
        }
        var last = Camera[^1];
        return (last.z, last.px, last.py);
    }

    private void Bar()
    {
        using var p = new SKPaint { IsAntialias = true };
        using var digits = new SKFont(fonts.Text, 13);
        int selected = Selected();
        for (int k = 1; k <= 3; k++)
        {
            float x = 30 + (k - 1) * 40, y = 218;
            bool chosen = k == selected;
            if (chosen)
            {
                p.Color = Ink;
                c.DrawCircle(x, y, 17, p);
            }
            p.Color = Heart.Colours[k];
            c.DrawCircle(x, y, 14, p);
            p.Color = k == 3 ? Ink : SKColors.White;
            // The palette numbers its colours from 0, as the game does.
            c.DrawText((k - 1).ToString(), x, y + 5, SKTextAlign.Center, digits, p);
            if (t >= Finished(k))
            {
                using var check = new SKFont(fonts.Icons, 11);
                p.Color = k == 3 ? Ink : SKColors.White;
                c.DrawText("\uF00C", x + 9, y - 7, SKTextAlign.Center, check, p);
            }
        }
        IconButton("\uF0EB", 176, 218, t >= 9.3f && t < 9.6f);
        IconButton("\uF043", 212, 218, t >= 11.2f && t < 11.5f || t >= 13.4f && t < 13.7f);
    }

    /// <summary>The colour chosen on the palette at this moment (1 to 3), or 0 before the first choice.</summary>
    private int Selected() => t >= 14.5f ? 3 : t >= 12.7f ? 2 : t >= 0.9f ? 1 : 0;

    /// <summary>When every cell of colour k is painted.</summary>
    private static float Finished(int k)
    {
        float last = 0;
        for (int y = 0; y < Heart.H; y++)
            for (int x = 0; x < Heart.W; x++)
                if (Heart.At(x, y) == k) last = Math.Max(last, PaintedAt(x, y) + 0.15f);
        return last;
    }

    private void IconButton(string glyph, float x, float y, bool pressed)
    {
        using var p = new SKPaint { IsAntialias = true, Color = pressed ? new SKColor(0xE5, 0x60, 0x3F) : Accent };
        c.DrawCircle(x, y, 15, p);
        using var font = new SKFont(fonts.Icons, 16);
        p.Color = SKColors.White;
        c.DrawText(glyph, x, y + 6, SKTextAlign.Center, font, p);
    }

    private void DrawPointer()
    {
        var (x, y, down, heldFor) = PointerAt();
        using var p = new SKPaint { IsAntialias = true };
        if (down)
        {
            // A press shows a ring; held still, it fills up until dragging may start.
            p.Color = Accent.WithAlpha(90);
            c.DrawCircle(x, y, 12, p);
            if (heldFor > 0)
            {
                p.Style = SKPaintStyle.Stroke;
                p.StrokeWidth = 3;
                p.Color = Accent;
                c.DrawArc(new SKRect(x - 14, y - 14, x + 14, y + 14), -90, 360 * Math.Clamp(heldFor / 0.6f, 0, 1), false, p);
                p.Style = SKPaintStyle.Fill;
            }
        }
        if (t >= 5.1f && t < 6.7f) Wheel(x + 18, y + 22);
        using var builder = new SKPathBuilder();
        builder.MoveTo(x, y);
        builder.LineTo(x, y + 19);
        builder.LineTo(x + 4.5f, y + 14.5f);
        builder.LineTo(x + 8, y + 22);
        builder.LineTo(x + 11, y + 20.5f);
        builder.LineTo(x + 7.5f, y + 13.5f);
        builder.LineTo(x + 13.5f, y + 13.5f);
        builder.Close();
        using var arrow = builder.Detach();
        p.Color = SKColors.White;
        c.DrawPath(arrow, p);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 1.6f;
        p.StrokeJoin = SKStrokeJoin.Round;
        p.Color = Ink;
        c.DrawPath(arrow, p);
    }

    /// <summary>A small mouse whose wheel turns, beside the pointer.</summary>
    private void Wheel(float x, float y)
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        var body = new SKRoundRect(new SKRect(x, y, x + 18, y + 26), 9);
        c.DrawRoundRect(body, p);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 1.5f;
        p.Color = Ink;
        c.DrawRoundRect(body, p);
        p.Style = SKPaintStyle.Fill;
        float roll = (t * 6) % 1;
        p.Color = Accent;
        c.DrawRoundRect(new SKRoundRect(new SKRect(x + 7, y + 3 + roll * 5, x + 11, y + 10 + roll * 5), 2), p);
    }

    private (float x, float y, bool down, float heldFor) PointerAt()
    {
        for (int i = 0; i < Pointer.Length - 1; i++)
        {
            var a = Pointer[i];
            var b = Pointer[i + 1];
            if (t < a.t || t >= b.t) continue;
            float u = (t - a.t) / (b.t - a.t);
            bool down = a.down && b.down || a.down && !b.down && u < 0.5f;
            float held = a.down && b.down && a.x == b.x && a.y == b.y ? t - a.t : 0;
            return (a.x + (b.x - a.x) * u, a.y + (b.y - a.y) * u, down, held);
        }
        var last = Pointer[^1];
        return (last.x, last.y, last.down, 0);
    }
}
