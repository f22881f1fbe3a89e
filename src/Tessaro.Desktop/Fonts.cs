using System.Numerics;
using Raylib_cs;

namespace Tessaro.Desktop;

/// <summary>
/// The text font and the icon font, loaded with the code points the game uses. Raylib drops glyphs that do not
/// fit its atlas without a word, so every requested glyph is checked after loading. The glyphs are drawn into
/// their atlases on worker threads (<see cref="StartMaking"/>), which can run while the window opens; only the
/// atlases' upload needs the window.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    public const int TextBaseSize = 96;
    public const int IconBaseSize = 96;

    // The space raylib leaves around each glyph of a TrueType font in its atlas.
    private const int GlyphPadding = 4;

    // The icons the game draws; each must be present in the icon font.
    public static readonly int[] IconCodepoints =
    {
        0xF00C, 0xF00D, 0xF013, 0xF04B, 0xF004, 0xF005, 0xF1E0, 0xF008, 0xF015, 0xF060, 0xF0EB, 0xF043, 0xF019,
        0xF001, 0xF028, 0xF026, 0xF065, 0xF066, 0xF1FC, 0xF03E, 0xF021, 0xF0E2, 0xF00E, 0xF010, 0xF058, 0xF03D,
        0xF164, 0xF09A, 0xF0AC, 0xF15C, 0xF023, 0xF25A, 0xF245, 0xF128, 0xF129, 0xF053, 0xF054, 0xF067, 0xF068,
        0xF0C5, 0xF07C, 0xF040, 0xF1B0, 0xF1AE, 0xF06C, 0xF185, 0xF06E, 0xF00A, 0xF01E, 0xF077, 0xF078,
    };

    public Font Text { get; }
    public Font Bold { get; }
    public Font Icon { get; }
    public bool HasIconFont { get; }
    private readonly List<Font> owned = new();

    /// <summary>Where a digit's baseline and top sit in the text font, as shares of its base size.</summary>
    public float DigitTop { get; }
    public float DigitBottom { get; }

    /// <summary>The three fonts' glyphs being drawn, each on a worker thread; <see cref="Fonts(Making, Action{string})"/> takes them.</summary>
    public sealed class Making
    {
        internal readonly Task<Atlas?> text, bold, icon;
        internal readonly string? textPath, boldPath;
        internal readonly string iconPath;
        internal readonly bool hasIcon;

        internal Making(string assetsDir)
        {
            var fontDir = Path.Combine(assetsDir, "Fonts");
            var textCodepoints = TextCodepoints();
            textPath = FirstExisting(Path.Combine(fontDir, "DejaVuSans.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
            boldPath = FirstExisting(Path.Combine(fontDir, "DejaVuSans-Bold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
            iconPath = Path.Combine(fontDir, "FontAwesome.ttf");
            hasIcon = File.Exists(iconPath);
            text = Draw(textPath, TextBaseSize, textCodepoints);
            bold = Draw(boldPath, TextBaseSize, textCodepoints);
            icon = Draw(hasIcon ? iconPath : null, IconBaseSize, IconCodepoints);
        }

        private static Task<Atlas?> Draw(string? path, int size, int[] codepoints) =>
            path == null ? Task.FromResult<Atlas?>(null) : Task.Run(() => RaylibTrace.OnlyErrorsWhile(() => Atlas.Draw(path, size, codepoints)));
    }

    /// <summary>Starts drawing the fonts' glyphs on worker threads; nothing of it needs the window.</summary>
    public static Making StartMaking(string assetsDir) => new(assetsDir);

    /// <summary>One font's glyphs and its atlas image, as raylib's font loading makes them before the upload.</summary>
    internal sealed class Atlas
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Image image;
        public int count;

        public static Atlas? Draw(string path, int size, int[] codepoints)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            var atlas = new Atlas { count = codepoints.Length };
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                atlas.glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
            if (atlas.glyphs == null) return null;
            Rectangle* recs = null;
            atlas.image = Raylib.GenImageFontAtlas(atlas.glyphs, &recs, atlas.count, size, GlyphPadding, 0);
            atlas.recs = recs;
            if (atlas.image.Data != null && atlas.image.Format == PixelFormat.UncompressedGrayAlpha) atlas.image = WithMipmaps(atlas.image);
            return atlas;
        }

        /// <summary>
        /// The atlas with every smaller level down to one pixel (<see cref="NextLevel"/>): made here, the graphics
        /// driver need not make them on the window's thread, which the software renderer does slowly the first time.
        /// </summary>
        private static Image WithMipmaps(Image image)
        {
            const int bytesPerPixel = 2;
            int levels = 1, total = 0;
            for (int w = image.Width, h = image.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
            {
                total += w * h * bytesPerPixel;
                if (w == 1 && h == 1) break;
            }
            var data = (byte*)Raylib.MemAlloc((uint)total);
            int top = image.Width * image.Height * bytesPerPixel;
            Buffer.MemoryCopy(image.Data, data, total, top);
            byte* below = data;
            for (int w = image.Width, h = image.Height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                int size = w * h * bytesPerPixel;
                NextLevel(new ReadOnlySpan<byte>(below, size), w, h, new Span<byte>(below + size, Math.Max(1, w / 2) * Math.Max(1, h / 2) * bytesPerPixel));
                below += size;
            }
            Raylib.UnloadImage(image);
            return image with { Data = data, Mipmaps = levels };
        }
    }

    /// <summary>
    /// The next smaller level of a grey-and-alpha atlas of <paramref name="width"/> x <paramref name="height"/>:
    /// each pixel the mean of the two pairs above it, each mean rounded up, exactly as the software renderer makes
    /// them (a side of one pixel stays one).
    /// </summary>
    public static void NextLevel(ReadOnlySpan<byte> level, int width, int height, Span<byte> into)
    {
        const int bytesPerPixel = 2;
        int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, height - 1) * width, y1 = Math.Min(2 * y + 1, height - 1) * width;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                for (int c = 0; c < bytesPerPixel; c++)
                {
                    int upper = (level[(y0 + x0) * bytesPerPixel + c] + level[(y0 + x1) * bytesPerPixel + c] + 1) >> 1;
                    int lower = (level[(y1 + x0) * bytesPerPixel + c] + level[(y1 + x1) * bytesPerPixel + c] + 1) >> 1;
                    into[(y * nw + x) * bytesPerPixel + c] = (byte)((upper + lower + 1) >> 1);
                }
            }
        }
    }

    /// <summary>Loads the fonts at once, on this thread (which holds the window).</summary>
    public Fonts(string assetsDir, Action<string> log) : this(StartMaking(assetsDir), log) { }

    /// <summary>Uploads the fonts <paramref name="making"/> drew; called on the thread that holds the window.</summary>
    public Fonts(Making making, Action<string> log)
    {
        Text = Upload(making.textPath, making.text.Result, TextBaseSize, log, "text");
        Bold = Upload(making.boldPath, making.bold.Result, TextBaseSize, log, "bold text");
        HasIconFont = making.hasIcon;
        Icon = HasIconFont ? Upload(making.iconPath, making.icon.Result, IconBaseSize, log, "icon") : Text;
        if (!HasIconFont) log($"fonts: {making.iconPath} is missing; icons will not show");

        int zero = Raylib.GetGlyphIndex(Text, '0');
        var g = Text.Glyphs[zero];
        var r = Text.Recs[zero];
        DigitTop = g.OffsetY / (float)Text.BaseSize;
        DigitBottom = (g.OffsetY + r.Height) / Text.BaseSize;
    }

    private static string? FirstExisting(params string[] paths) => paths.FirstOrDefault(File.Exists);

    private static int[] TextCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // Latin Extended-A: the artists' names on the credits screen (Kocoń) and players' own picture names.
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x00D7 });
        return list.ToArray();
    }

    private Font Upload(string? path, Atlas? atlas, int size, Action<string> log, string what)
    {
        if (path == null)
        {
            log($"fonts: no {what} font file found; using the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = new Font { BaseSize = size };
        if (atlas != null)
        {
            font = new Font
            {
                BaseSize = size, GlyphCount = atlas.count, GlyphPadding = GlyphPadding, Glyphs = atlas.glyphs, Recs = atlas.recs,
                Texture = Raylib.LoadTextureFromImage(atlas.image),
            };
            Raylib.UnloadImage(atlas.image);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            if (font.GlyphCount > 0) Raylib.UnloadFont(font);
            log($"fonts: {path} could not be loaded; using the built-in font");
            return Raylib.GetFontDefault();
        }
        int w = font.Texture.Width, h = font.Texture.Height, missing = 0;
        var lost = new List<string>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            bool blank = font.Glyphs[i].Value == ' ' || font.Glyphs[i].Value == 0xA0;
            if (!blank && (rec.Width <= 0 || rec.Height <= 0 || rec.X + rec.Width > w || rec.Y + rec.Height > h)) { missing++; lost.Add($"U+{font.Glyphs[i].Value:X4}"); }
        }
        if (missing > 0) log($"fonts: {missing} glyphs of the {what} font are missing or did not fit its atlas: {string.Join(", ", lost.Take(12))}");
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        owned.Add(font);
        return font;
    }

    /// <summary>The fonts by number, as a draw list keeps them: 0 text, 1 bold, 2 icons.</summary>
    public Font Pick(byte number) => number switch { 1 => Bold, 2 => Icon, _ => Text };

    /// <summary>True for characters drawn from the icon font (the private-use area).</summary>
    public static bool IsIcon(char c) => c >= '\uE000' && c <= '\uF8FF';

    public void Dispose()
    {
        foreach (var f in owned) Raylib.UnloadFont(f);
        owned.Clear();
    }
}
