/*
 * Tests the way from a player's image file to a paintable pattern: ImageImport turns bytes or a
 * path into a picture or a one-line problem, and PhotoConverter turns that picture into cells. The
 * conversion tests check size, palette, background, repeatability, progress and cancelling. The
 * import tests plant bad or unusual files, built byte by byte with RawPng and Exif where the image
 * encoder cannot make them. A seeded fuzz test joins both steps and demands an outcome, never an
 * exception, for randomly damaged images.
 */
using System.IO.Compression;
using SkiaSharp;

namespace Tessaro.Patterns.Tests;

public class PhotoConverterTests
{
    /// <summary>A flat drawing on a transparent background: a red disc and a blue square.</summary>
    private static byte[] FlatArt() => Fixtures.Png(200, 160, (x, y) =>
    {
        // The disc has its centre at (60, 80) and a radius of 45; comparing squares avoids a root.
        // The square below covers x 120 to 179 and y 50 to 109, so a transparent gap lies between
        // the shapes.
        if ((x - 60) * (x - 60) + (y - 80) * (y - 80) < 45 * 45) return (220, 30, 30, 255);
        if (x >= 120 && x < 180 && y >= 50 && y < 110) return (30, 60, 220, 255);
        return (0, 0, 0, 0);
    });

    /// <summary>
    /// Opaque and without a plain border, so no background removal is expected for it.
    /// </summary>
    private static byte[] Gradient() => Fixtures.GradientJpeg(600);

    /// <summary>Seeded noise: every pixel a different colour.</summary>
    private static byte[] Noise()
    {
        // The seed is fixed because the test builds this fixture twice and expects identical
        // patterns.
        var random = new Random(7);
        var bytes = new byte[300 * 300 * 3];
        random.NextBytes(bytes);
        // Three random bytes per pixel, row by row; alpha is fixed at 255, so the noise holds no
        // background.
        return Fixtures.Png(300, 300, (x, y) => { int i = (y * 300 + x) * 3; return (bytes[i], bytes[i + 1], bytes[i + 2], 255); });
    }

    /// <summary>
    /// Three by two pixels, a yellow column between two green ones, to try an image smaller than
    /// the cells asked for.
    /// </summary>
    private static byte[] Tiny() => Fixtures.Png(3, 2, (x, y) => x == 1 ? ((byte)255, (byte)255, (byte)0, (byte)255) : ((byte)0, (byte)128, (byte)0, (byte)255));

    /// <summary>
    /// The cells asked for go to the longer side and the other follows the proportions: 200 x 160
    /// at 40 cells gives 40 x 32. An image is not enlarged, so the tiny one stays 3 x 2 although 64
    /// cells are asked for.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> Cases => new()
    {
        // fixture, cells, colours asked, expected width, expected height, background removed
        { "flat art with alpha", 40, 8, 40, 32, true },
        { "photo-like gradient", 100, 16, 100, 100, false },
        { "noise", 64, 24, 64, 64, false },
        { "tiny", 64, 8, 3, 2, false },
    };

    private static byte[] Fixture(string name) => name switch
    {
        "flat art with alpha" => FlatArt(),
        "photo-like gradient" => Gradient(),
        "noise" => Noise(),
        "tiny" => Tiny(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Images_become_patterns_of_the_asked_size_with_colours_a_player_can_tell_apart(
        string fixture, int cells, int colours, int width, int height, bool removeBackground)
    {
        // The outcome carries either a picture or a problem line, so the problem must be null
        // before the picture is used.
        var read = ImageImport.Read(Fixture(fixture));
        Assert.Null(read.problem);
        var source = read.picture!;
        Assert.Equal(removeBackground, source.SuggestsRemovingBackground);
        // Follows the import's own suggestion, which was compared with the table just above.
        var options = new PhotoOptions { Cells = cells, Colours = colours, RemoveBackground = source.SuggestsRemovingBackground };

        var pattern = PhotoConverter.Convert(source, options);

        Assert.Equal((width, height), (pattern.Width, pattern.Height));
        var palette = pattern.TenthsPalette();
        // The colours asked for are an upper limit; fewer may remain when similar ones are merged.
        Assert.InRange(palette.Count, 1, colours);
        Assert.All(palette, c => Assert.True(Tenths.IsTenths(c)));
        // Compares each pair once. The threshold is the converter's own merge distance, so a
        // closer pair would be one that should have become a single colour.
        for (int i = 0; i < palette.Count; i++)
            for (int j = i + 1; j < palette.Count; j++)
                Assert.True(Lab.FromRgb(palette[i]).DistanceTo(Lab.FromRgb(palette[j])) >= PhotoOptions.MergeDeltaE,
                    $"{palette[i]} and {palette[j]} look alike");
        bool anyBackground = Fixtures.Cells(pattern).Any(c => c.Alpha == 0);
        // Empty cells must appear when the background is removed and must not appear otherwise.
        Assert.Equal(removeBackground, anyBackground);
        Assert.All(Fixtures.Cells(pattern), c => Assert.True(c.Alpha is 0 or 255));

        // The same image and settings give the same picture, byte for byte.
        var again = PhotoConverter.Convert(ImageImport.Read(Fixture(fixture)).picture!, options);
        // The fixture is built and read anew for the second run, so this covers the import as well
        // as the conversion.
        Assert.Equal(pattern.Rgba.ToArray(), again.Rgba.ToArray());
    }

    [Fact]
    public void A_flat_drawing_keeps_its_shapes_and_colours()
    {
        // A cell covers 200 / 40 = 5 source pixels each way.
        var pattern = PhotoConverter.Convert(ImageImport.Read(FlatArt()).picture!, new PhotoOptions { Cells = 40, Colours = 8, RemoveBackground = true });

        // Centre of the disc (60, 80) and of the square (150, 80) in a 200 x 160 image: cells (12, 16) and (30, 16).
        var red = Lab.FromRgb(220, 30, 30);
        var blue = Lab.FromRgb(30, 60, 220);
        // The distance leaves room for the rounding to tenths, so the colours need only be close.
        Assert.True(Lab.FromRgb(pattern.ColourAt(12, 16)).DistanceTo(red) < 12);
        Assert.True(Lab.FromRgb(pattern.ColourAt(30, 16)).DistanceTo(blue) < 12);
        Assert.Equal(0, pattern.AlphaAt(0, 0));
        // Column 21 covers pixels 105 to 109, just past the disc, which ends at 104, and before
        // the square, which starts at 120.
        Assert.Equal(0, pattern.AlphaAt(21, 16)); // between the two shapes
    }

    [Fact]
    public void A_plain_border_is_background_when_asked_and_paint_when_not()
    {
        // An opaque drawing on plain white: the switch starts on, and off keeps the white as cells to paint.
        var png = Fixtures.Png(120, 120, (x, y) => x is > 30 and < 90 && y is > 30 and < 90 ? ((byte)20, (byte)140, (byte)40, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255));
        var source = ImageImport.Read(png).picture!;
        // This image has no transparency at all, so the suggestion must come from its plain
        // border.
        Assert.True(source.SuggestsRemovingBackground);

        var removed = PhotoConverter.Convert(source, new PhotoOptions { Cells = 24, RemoveBackground = true });
        var kept = PhotoConverter.Convert(source, new PhotoOptions { Cells = 24, RemoveBackground = false });

        Assert.Equal(0, removed.AlphaAt(0, 0));
        // Cell (12, 12) covers pixels 60 to 64, well inside the green square that runs from 31 to
        // 89.
        Assert.Equal(255, removed.AlphaAt(12, 12));
        // With removal off the white border is paint, so not one cell may be empty.
        Assert.All(Fixtures.Cells(kept), c => Assert.Equal(255, c.Alpha));
    }

    [Fact]
    public void A_lone_speckle_in_a_flat_area_is_painted_like_its_neighbours()
    {
        // One dark pixel block the size of one cell in a flat yellow field.
        var png = Fixtures.Png(96, 96, (x, y) => x / 4 == 10 && y / 4 == 10 ? ((byte)20, (byte)20, (byte)120, (byte)255) : ((byte)240, (byte)220, (byte)40, (byte)255));

        // At 24 cells for 96 pixels a cell covers 4 x 4 pixels, so the dark block fills exactly
        // cell (10, 10) and is not thinned out by averaging.
        var pattern = PhotoConverter.Convert(ImageImport.Read(png).picture!, new PhotoOptions { Cells = 24, Colours = 4 });

        // One colour left means that the speckle took its neighbours' yellow and that its own
        // shade left the palette too.
        Assert.Single(pattern.TenthsPalette());
    }

    [Fact]
    public void Larger_images_are_sampled_from_a_working_copy_no_larger_than_its_limit()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(2400, 1800, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var px = bitmap.GetPixelSpan();
        // Here i is a byte offset. A row is 2400 * 4 = 9600 bytes, so i / 9600 is the row, which
        // wraps every 256 rows in the byte cast, and i / 4 % 2400 is the column, which gives 0 to
        // 239 after the division by ten. Writing to the span is much quicker than setting over
        // four million pixels one by one.
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i / 9600); px[i + 1] = 90; px[i + 2] = (byte)(i / 4 % 2400 / 10); px[i + 3] = 255; }
        using var encoded = bitmap.Encode(SKEncodedImageFormat.Jpeg, 80);
        var jpeg = encoded.ToArray();

        var source = ImageImport.Read(jpeg).picture!;

        Assert.True(Math.Max(source.Width, source.Height) <= SourcePicture.WorkingLongSide);
        // Checks the 4:3 shape of 2400 x 1800 in whole numbers, without rounding: 4 * 1800 equals
        // 3 * 2400.
        Assert.Equal(4 * source.Height, 3 * source.Width);
    }

    [Fact]
    public void Conversion_reports_its_progress_and_stops_when_cancelled()
    {
        var source = ImageImport.Read(Gradient()).picture!;
        var heard = new List<float>();
        PhotoConverter.Convert(source, new PhotoOptions(), heard.Add);
        Assert.Equal(0f, heard[0]);
        Assert.Equal(1f, heard[^1]);
        // Sorting must change nothing, so progress never goes back; equal values in a row are
        // allowed.
        Assert.Equal(heard.OrderBy(f => f), heard);

        using var cancel = new CancellationTokenSource();
        // Cancelled before the call, so the test does not depend on timing. ThrowsAny also accepts
        // types derived from OperationCanceledException.
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => PhotoConverter.Convert(source, new PhotoOptions(), null, cancel.Token));
    }
}

/// <summary>
/// Covers the import alone: inputs that must give a problem line, and rare but valid encodings that
/// must give the right colours. A problem is an ordinary result here, so a throw from ReadFile or
/// Read fails the test.
/// </summary>
public class ImageImportTests
{
    /// <summary>
    /// The factors keep both channels below 256 (39 * 6 = 234 and 29 * 8 = 232), so the gradients
    /// do not wrap.
    /// </summary>
    private static byte[] GoodPng() => Fixtures.Png(40, 30, (x, y) => ((byte)(x * 6), (byte)(y * 8), 100, 255));

    /// <summary>A PNG whose header declares a size; the pixel data is a token that would never decode to that size.</summary>
    private static byte[] DeclaredPng(uint width, uint height) => RawPng.Build(width, height, 8, 6, null, new byte[16]);

    /// <summary>
    /// Pairs a label with the exact line expected. The labels are matched again in the test below,
    /// so a new row also needs its input made there.
    /// </summary>
    public static TheoryData<string, string> BadInputs => new()
    {
        { "not an image", ImageImport.NotAnImage },
        { "empty file", ImageImport.NotAnImage },
        { "truncated PNG", ImageImport.Damaged },
        { "truncated JPEG", ImageImport.Damaged },
        { "header declaring 50000 x 50000", ImageImport.TooLarge(50000, 50000) },
        { "fully transparent", ImageImport.NothingVisible },
        { "vanished file", ImageImport.Unreadable },
        { "a folder, not a file", ImageImport.Unreadable },
        { Tessaro.Tests.FileKinds.Fifo, ImageImport.Unreadable },
        { Tessaro.Tests.FileKinds.DevZero, ImageImport.Unreadable },
        { Tessaro.Tests.FileKinds.Sparse, ImageImport.FileTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_gets_one_line_and_no_picture(string input, string line)
    {
        // Each case gets a folder of its own, removed in the finally block even when an assertion
        // fails.
        var dir = Directory.CreateTempSubdirectory("tessaro-import-");
        try
        {
            var path = Path.Combine(dir.FullName, "picture.png");
            // Null means that no bytes are written: the vanished file is simply left out, and the
            // folder and the special kinds are made by the steps below.
            byte[]? bytes = input switch
            {
                "not an image" => "this is a letter, not a picture\n"u8.ToArray(),
                "empty file" => Array.Empty<byte>(),
                "truncated PNG" => GoodPng()[..(GoodPng().Length / 2)],
                "truncated JPEG" => Fixtures.GradientJpeg(64)[..300],
                "header declaring 50000 x 50000" => DeclaredPng(50000, 50000),
                "fully transparent" => Fixtures.Png(20, 20, (_, _) => (0, 0, 0, 0)),
                _ => null,
            };
            if (bytes != null) File.WriteAllBytes(path, bytes);
            if (input == "a folder, not a file") Directory.CreateDirectory(path);
            // These labels are constants, which the pattern needs, and the path must still be free
            // when Plant is called.
            if (input is Tessaro.Tests.FileKinds.Fifo or Tessaro.Tests.FileKinds.DevZero or Tessaro.Tests.FileKinds.Sparse)
                Tessaro.Tests.FileKinds.Plant(input, path, dir.FullName);

            // Goes by path and not by bytes, because several cases differ only in what lies at
            // that path.
            var outcome = ImageImport.ReadFile(path);

            Assert.Null(outcome.picture);
            Assert.Equal(line, outcome.problem);
        }
        finally { dir.Delete(true); }
    }

    public static TheoryData<string> OddButGood => new() { "palette", "16-bit", "grey with alpha", "sideways photo" };

    /// <summary>
    /// The PNG rows follow their colour types: one palette index per pixel, six bytes for three
    /// 16-bit samples, or a grey byte with an alpha byte. The photo must come out turned, which the
    /// size check shows, as it is stored 4 x 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddButGood))]
    public void Unusual_encodings_convert_in_srgb(string kind)
    {
        // Every fixture shows the same left half red, right half blue, 8 x 4 pixels.
        byte[] bytes = kind switch
        {
            "palette" => RawPng.Build(8, 4, 8, 3, [255, 0, 0, 0, 0, 255], Rows(8, 4, 1, x => x < 4 ? [0] : [1])),
            "16-bit" => RawPng.Build(8, 4, 16, 2, null, Rows(8, 4, 6, x => x < 4 ? [255, 255, 0, 0, 0, 0] : [0, 0, 0, 0, 255, 255])),
            "grey with alpha" => RawPng.Build(8, 4, 8, 4, null, Rows(8, 4, 2, x => x < 4 ? [0, 255] : [255, 255])),
            "sideways photo" => SidewaysJpeg(),
            _ => throw new ArgumentException(kind),
        };

        var outcome = ImageImport.Read(bytes);

        Assert.Null(outcome.problem);
        var p = outcome.picture!;
        Assert.Equal((8, 4), (p.Width, p.Height));
        // The picture is a flat array of four bytes per pixel, row by row from the top; alpha is
        // skipped.
        Rgb At(int x, int y) { int i = (y * p.Width + x) * 4; return new Rgb(p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]); }
        // Grey samples cannot hold red or blue, so that fixture is black on the left and white on
        // the right.
        var (left, right) = kind == "grey with alpha" ? (new Rgb(0, 0, 0), new Rgb(255, 255, 255)) : (new Rgb(255, 0, 0), new Rgb(0, 0, 255));
        // Both sample points keep clear of the seam at x = 4, where JPEG compression blurs the
        // colours; the tolerance covers the rest of its loss.
        Assert.True(Lab.FromRgb(At(1, 1)).DistanceTo(Lab.FromRgb(left)) < 12, $"{At(1, 1)}");
        Assert.True(Lab.FromRgb(At(6, 2)).DistanceTo(Lab.FromRgb(right)) < 12, $"{At(6, 2)}");
    }

    /// <summary>
    /// Lays out the rows as PNG wants them before compression: a filter byte, then the pixels.
    /// Eight palette pixels by four rows give 4 * (1 + 8) = 36 bytes.
    /// </summary>
    private static byte[] Rows(int w, int h, int bytesPerPixel, Func<int, byte[]> pixel)
    {
        var raw = new List<byte>();
        for (int y = 0; y < h; y++)
        {
            // Filter type 0 means that the bytes of the row are stored as they are.
            raw.Add(0);
            for (int x = 0; x < w; x++) raw.AddRange(pixel(x));
        }
        return raw.ToArray();
    }

    /// <summary>A 4 x 8 JPEG stored on its side (blue over red) that says it is turned 90° clockwise: upright, red left, blue right.</summary>
    private static byte[] SidewaysJpeg()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(4, 8, SKColorType.Rgba8888, SKAlphaType.Opaque));
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 4; x++)
                bitmap.SetPixel(x, y, y < 4 ? new SKColor(0, 0, 255) : new SKColor(255, 0, 0));
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 100);
        // Orientation 6 asks for a quarter turn clockwise, which brings the stored lower half,
        // red, to the left.
        return Exif.WithOrientation(data.ToArray(), 6);
    }
}

/// <summary>PNG bytes written by hand, for encodings the test's own encoder does not make.</summary>
internal static class RawPng
{
    /// <summary>
    /// Writes the signature and then the chunks in the order PNG requires. Nothing compares the
    /// rows with the declared size, which lets a test claim 50000 x 50000 pixels over 16 bytes of
    /// data. The caller must supply rows that already include their filter bytes.
    /// </summary>
    public static byte[] Build(uint width, uint height, byte depth, byte colourType, byte[]? palette, byte[] filteredRows)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = depth;
        header[9] = colourType;
        Chunk(png, "IHDR", header);
        // The palette has to come before the image data that refers to it.
        if (palette != null) Chunk(png, "PLTE", palette);
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since only then are its last
        // block and checksum written.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(filteredRows);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A chunk is its data length, a four-letter type, the data and a checksum. The length leaves
    /// out the type, while the checksum covers both type and data, which is why those two are
    /// joined in one array first.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// Writes the highest byte first, as PNG demands: 50000 is 0x0000C350 and becomes 00 00 C3 50.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit, without a table. It
    /// starts from all ones and is inverted at the end; a decoder that checks it would reject the
    /// chunk if either step were left out.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}

/// <summary>Puts a minimal EXIF block with an orientation tag right after a JPEG's start marker.</summary>
internal static class Exif
{
    /// <summary>
    /// Expects the JPEG to begin with its two-byte start marker and returns a new array, leaving
    /// the input as it was. The orientation takes the first two bytes of the entry's four-byte
    /// value field and zeros fill the rest; the last four zeros say that no further directory
    /// follows.
    /// </summary>
    public static byte[] WithOrientation(byte[] jpeg, ushort orientation)
    {
        // "Exif\0\0", then a big-endian TIFF header with one IFD entry: tag 0x0112, type SHORT, count 1.
        byte[] tiff =
        [
            (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8,
            0, 1,
            0x01, 0x12, 0, 3, 0, 0, 0, 1, (byte)(orientation >> 8), (byte)orientation, 0, 0,
            0, 0, 0, 0,
        ];
        var payload = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        // The segment length counts its own two bytes but not the marker: 6 bytes of "Exif" header
        // and 26 of TIFF make 32, so 34 is written.
        int length = payload.Length + 2;
        var segment = new byte[] { 0xFF, 0xE1, (byte)(length >> 8), (byte)length }.Concat(payload);
        // Keeps the start marker first, inserts the segment, then copies the rest of the image
        // unchanged.
        return jpeg.Take(2).Concat(segment).Concat(jpeg.Skip(2)).ToArray();
    }
}

public class ImageImportFuzzTests
{
    /// <summary>
    /// Broken images, cut and flipped at seeded random places from a PNG, a JPEG and a GIF: each one is a picture or
    /// one of the import's lines, never an exception. TESSARO_FUZZ_SEED replays a failure.
    /// </summary>
    [Fact]
    public void Mangled_images_give_a_picture_or_a_line_and_never_throw()
    {
        // A missing or unreadable variable falls back to the fixed seed, so ordinary runs repeat
        // the same cases.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("TESSARO_FUZZ_SEED"), out var s) ? s : 1414;
        var random = new Random(seed);
        // The line for too large a picture is not listed because its text depends on the size; it
        // is matched by its beginning further down.
        var lines = new[] { ImageImport.NotAnImage, ImageImport.Damaged, ImageImport.NothingVisible, ImageImport.FileTooLarge };
        var seeds = new[]
        {
            Fixtures.Png(48, 32, (x, y) => ((byte)(x * 5), (byte)(y * 7), 90, (byte)(x < 8 ? 0 : 255))),
            Fixtures.GradientJpeg(40),
            GifOf(),
        };
        // The three source images take turns, so each is damaged 500 times.
        for (int i = 0; i < 1500; i++)
        {
            // Works on a copy; otherwise the damage would pile up in the source images from case
            // to case.
            var bytes = (byte[])seeds[i % seeds.Length].Clone();
            // The upper bound is exclusive, so one to five bytes are overwritten. The same place
            // may be hit twice, or a byte may get its old value.
            int flips = random.Next(1, 6);
            for (int k = 0; k < flips; k++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // About one case in three is also cut short, to between 1 byte and one less than the
            // full length, so the input is never empty.
            if (random.Next(3) == 0) bytes = bytes[..random.Next(1, bytes.Length)];

            ImageImport.Outcome outcome;
            // Rethrown with the case number and the seed, because the random sequence runs through
            // all cases and only the seed can reproduce it.
            try { outcome = ImageImport.Read(bytes); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"case {i} of seed {seed} threw {e.GetType().Name}: {e.Message}"); }

            // A refusal must carry a known line. A picture must also survive conversion, where an
            // exception fails the test directly.
            if (outcome.picture == null)
                Assert.True(lines.Contains(outcome.problem) || outcome.problem!.StartsWith("That picture is too large", StringComparison.Ordinal), $"case {i}: {outcome.problem}");
            else PhotoConverter.Convert(outcome.picture, new PhotoOptions { Cells = 24, Colours = 4 });
        }
    }

    /// <summary>A small GIF, written by hand: 4 x 4 pixels of two colours.</summary>
    private static byte[] GifOf() =>
    [
        (byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', 4, 0, 4, 0, 0x80, 0, 0,
        255, 0, 0, 0, 0, 255,
        0x2C, 0, 0, 0, 0, 4, 0, 4, 0, 0,
        2, 0x05, 0x84, 0x1D, 0x81, 0x7A, 0x50, 0,
        0x3B,
    ];
}
