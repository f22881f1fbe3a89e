/*
 * Checks how a category's thumbnail list is filled, by the loader's pass over several frames,
 * which ends by opening the gallery, and by direct calls to Thumbnails. Textures are recognised by
 * their size: the pattern of picture p is p + 1 texels wide and 3 high, so a run of widths 1, 2, 3
 * proves the order and shows gaps or repeats. CountingFiles adds a record of the files read.
 */
using Tessaro.Engine;
using Tessaro.Game;

namespace Tessaro.Game.Tests;

public class ThumbnailLoaderTests
{
    [Fact]
    public void Thumbnails_come_in_picture_order_from_previews_and_otherwise_from_the_patterns()
    {
        var files = new CountingFiles();
        var game = Screens.NewGame(s => { Screens.AddPatterns(s, 2); s.Files = files; }).AtHome();
        Screens.WritePreview(game, 2, 1);
        Screens.WritePreview(game, 2, 3);
        Screens.WritePreview(game, 2, 4, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 }); // not a whole PNG: counts as missing
        // A one-byte file under the progress name of picture 0, which has no preview. The loader
        // must neither read it nor take it for one, so the pattern shows.
        File.WriteAllBytes(Thumbnails.PreviewPath(game.World, 2, 0).Replace("0.png", "0c.png"), new byte[] { 1 });

        game.World.GlobalValues.currentCategory = 2;
        game.Loader().loadAllSprites();
        game.Until(GalleryScene.Name);

        var list = game.World.GlobalValues.listofList[2];
        // Height 5 marks a preview, p + 2 wide, and height 3 a pattern. Pictures 1 and 3 therefore
        // give (3, 5) and (5, 5), while 0, 2 and the damaged 4 fall back to (1, 3), (3, 3) and (5,
        // 3).
        Assert.Equal(new[] { (1, 3), (3, 5), (3, 3), (5, 5), (5, 3) }, list.Select(s => (s.texture.Width, s.texture.Height)));
        Assert.All(list, s =>
        {
            Assert.Equal(FilterMode.Point, s.texture.filterMode);
            Assert.Equal(1f, s.pixelsPerUnit);
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.pivot);
        });
        Assert.DoesNotContain(files.Read, p => p.EndsWith("c.png"));
        // Back at the start once the pass is over, so that the next category does not begin in the
        // middle.
        Assert.Equal(0, game.Loader().currentIndex);
    }

    /// <summary>A whole, valid PNG that declares 8192 x 8192 and is only about 255 KiB: every row is transparent.</summary>
    private static byte[] HugeEmptyPng()
    {
        const int side = 8192;
        var idat = new MemoryStream();
        // The block has to end before idat is used, because disposing the compressor writes the
        // last of its data.
        using (var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One filter byte and four bytes a texel make 32,769 bytes a row, or about 256 MiB
            // over 8192 rows once unpacked. Zeros compress so well that the file stays small.
            var row = new byte[1 + side * 4];
            for (int y = 0; y < side; y++) z.Write(row);
        }
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Writes one PNG chunk: a big-endian length that counts the data alone, the four-letter
        // type, the data and a checksum over type and data. The checksum therefore starts at byte
        // 4 of the head, past the length.
        void Chunk(string type, byte[] data)
        {
            var head = new byte[8];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
            png.Write(head);
            png.Write(data);
            var crc = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head.AsSpan(4), .. data]));
            png.Write(crc);
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, side);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), side);
        // The three bytes after these stay zero, which in PNG means deflate, the standard filters
        // and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk("IHDR", ihdr);
        Chunk("IDAT", idat.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table: it starts with all bits
    /// set, shifts right and inverts the result. Empty input gives 0.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void Previews_declaring_more_than_the_picture_can_have_are_not_decoded_and_the_pattern_shows()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 0)).AtHome();
        var huge = HugeEmptyPng();
        // Shows that the header itself is readable, so the previews are turned down for their size
        // and not as damaged files.
        Assert.Equal((8192, 8192), PngCodec.DeclaredSize(huge));
        for (int p = 0; p < GlobalValues.totalModels[0]; p++) Screens.WritePreview(game, 0, p, huge);
        Thumbnails.FillCategory(game.World, 0);
        Assert.Equal(Enumerable.Range(1, 23).Select(w => (w, 3)), game.World.GlobalValues.listofList[0].Select(s => (s.texture.Width, s.texture.Height)));
    }

    [Fact]
    public void A_large_preview_is_decoded_at_the_size_a_gallery_cell_shows_and_a_pass_keeps_to_its_budget()
    {
        // Just over twice the shown side, so taking every second texel would still leave ShownSide
        // + 5 columns and the step has to be 3. The 96 rows divide evenly into 32, while the width
        // rounds up.
        var preview = new Texture2D(2 * Thumbnails.ShownSide + 10, 3 * 32);
        preview.Clear(Color.FromHex(0xCC3355));
        preview.SetPixel(0, preview.Height - 1, Color.black); // the top-left texel, kept by the downscaling
        var bytes = preview.EncodeToPNG();
        var sprite = Thumbnails.FromPreview(bytes)!;
        Assert.True(sprite.texture.Width <= Thumbnails.ShownSide && sprite.texture.Height <= Thumbnails.ShownSide);
        Assert.Equal(((preview.Width + 2) / 3, preview.Height / 3), (sprite.texture.Width, sprite.texture.Height)); // every third texel
        Assert.Equal(Color.black, sprite.texture.GetPixel(0, sprite.texture.Height - 1));
        Assert.Equal(Color.FromHex(0xCC3355), sprite.texture.GetPixel(1, 0));

        // The same bytes that decoded above are refused when the pass has 100 bytes of its budget
        // left, and again when the limit is 1000 pixels, so the refusal comes from the limits and
        // not from the data.
        var pass = new Thumbnails.Pass { decodedBytes = Thumbnails.PassBudgetBytes - 100 };
        Assert.Null(Thumbnails.FromPreview(bytes, pass: pass));
        Assert.Null(Thumbnails.FromPreview(bytes, maxPixels: 1000));
    }

    [Fact]
    public void A_pass_survives_leaving_the_category_screen_and_then_opens_the_gallery()
    {
        var game = Screens.NewGame(s => Screens.AddPatterns(s, 0)).AtHome().ToCategories();
        // With no time to spend in a frame, the pass stretches over many frames, so Escape after
        // three of them arrives while it is still running; isLoading confirms that below.
        game.Loader().frameBudgetMilliseconds = 0;
        game.Driver.Click("category0");
        game.Driver.Frames(3);
        game.Driver.Key(Key.Escape);
        game.Driver.Frame();
        Assert.Equal(HomeScene.Name, game.World.Scenes.ActiveScene);
        Assert.True(game.Loader().isLoading);

        game.Until(GalleryScene.Name);
        Assert.Equal(23, game.World.GlobalValues.listofList[0].Count);
        // Widths 1 to 23 in sequence show that the pass went on where it was and neither skipped
        // nor repeated a picture when the scene changed.
        Assert.Equal(Enumerable.Range(1, 23), game.World.GlobalValues.listofList[0].Select(s => s.texture.Width));
    }

    [Fact]
    public void After_a_pass_the_next_category_starts_at_its_first_picture_and_a_filled_list_is_never_reloaded()
    {
        var game = Screens.NewGame(s => { Screens.AddPatterns(s, 2); Screens.AddPatterns(s, 4); }).ToGallery(2);
        game.Driver.Click("back");
        game.Until(CategoryScene.Name);
        var scroll = game.Controller<CategoryManager>().parent.transform.Parent!.gameObject.GetComponent<ScrollRect>()!;
        // Zero is the bottom of the scroll area; the frame after it lets the new position take
        // effect before the button of category 4 is clicked.
        scroll.verticalNormalizedPosition = 0;
        game.Driver.Frame();
        game.Driver.Click("category4");
        game.Until(GalleryScene.Name);
        // Category 2 has five pictures, so an index carried over from its pass would make this
        // list start at a width other than 1.
        Assert.Equal(Enumerable.Range(1, 9), game.World.GlobalValues.listofList[4].Select(s => s.texture.Width));

        game.Loader().loadAllSprites(); // nothing to do for a complete list
        game.Driver.Frames(3);
        // Still 9; a pass that ran again and added its pictures would have made it longer.
        Assert.Equal(9, game.World.GlobalValues.listofList[4].Count);
    }

    /// <summary>The disk, remembering what was read.</summary>
    private sealed class CountingFiles : IFileStore
    {
        private readonly DiskFileStore disk = new();
        public List<string> Read { get; } = new();
        public bool Exists(string path) => disk.Exists(path);
        public bool DirectoryExists(string path) => disk.DirectoryExists(path);
        /// <summary>
        /// Noted before the disk is asked, so a read that fails is listed as well. Existence checks
        /// and listings are not recorded.
        /// </summary>
        public byte[] ReadAllBytes(string path) { Read.Add(path); return disk.ReadAllBytes(path); }
        public void WriteAllBytes(string path, byte[] bytes) => disk.WriteAllBytes(path, bytes);
        public void Delete(string path) => disk.Delete(path);
        public void CreateDirectory(string path) => disk.CreateDirectory(path);
        public void Move(string from, string to) => disk.Move(from, to);
        public IReadOnlyList<string> ListFiles(string directory, string pattern) => disk.ListFiles(directory, pattern);
    }
}
