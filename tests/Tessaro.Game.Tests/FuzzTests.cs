/*
 * Feeds damaged files to the image decoder, the picture screen, the thumbnails, the preferences
 * and the settings, and checks what comes out. GoodFiles plays a small picture to get valid
 * images, Fuzz damages a copy for each case, and Fuzz.Run turns an exception or failed assertion
 * into a report with the seed. The progress, preview and pattern tests keep one fixture for all
 * their cases, so a case must write its own file before it reopens or loads. Tests that work in a
 * temporary root finish by looking for files outside the allowed folders, then delete the root.
 */
using System.Text.Json;
using Tessaro.Engine;

namespace Tessaro.Game.Tests;

/// <summary>
/// Broken files of every kind the game reads: progress files, preview images, pattern images and both settings
/// files. None may throw out of the game or make it write outside its data and config folders. Each kind of file is
/// a class of its own, so that the kinds are fuzzed side by side.
/// </summary>
public class FuzzTests
{
    /// <summary>
    /// Three cells wide and three high, top row first, with one gap. The tests below turn a cell
    /// index into x and y with % 3 and / 3, so a change of width here must be carried through to
    /// them.
    /// </summary>
    private static readonly string[] Picture = { "GGB", "RRB", "Y.K" };

    /// <summary>A good progress file (two cells painted) and a good preview, made by the game itself.</summary>
    private static (byte[] progress, byte[] preview) GoodFiles()
    {
        using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
        f.TapCell(0, 0); // the only yellow cell: red becomes current
        // The next cell is taken from the game's own list of remaining cells and not fixed here,
        // so the tap matches the current colour whatever order the colours come in.
        var next = f.Game.currentList![0];
        f.TapCell(next % 3, next / 3);
        Assert.True(f.Game.LeaveStep());
        // Both files are read into memory while the fixture is still alive, so callers do not
        // depend on its folder.
        return (File.ReadAllBytes(f.ProgressFile), File.ReadAllBytes(f.PreviewFile));
    }

    /// <summary>Broken PNG bytes of any kind.</summary>
    public sealed class Pngs
    {
        [Fact]
        public void Broken_pngs_decode_to_nothing_or_to_a_whole_image()
        {
            var (progress, preview) = GoodFiles();
            Fuzz.Run("png", (r, i) =>
            {
                // Even cases damage the progress image and odd ones the preview, so both kinds get
                // half of the run.
                var bytes = Fuzz.MutatePng(r, i % 2 == 0 ? progress : preview);
                // Null is a valid answer for damaged bytes. Anything else must be a complete
                // image, within the pixel limit and with four bytes for each pixel.
                if (PngCodec.Decode(bytes) is { } img)
                {
                    // Widened to long before multiplying: 100,000 x 100,000 is 10,000,000,000,
                    // which would wrap in an int and could land inside the range.
                    Assert.InRange((long)img.width * img.height, 1, PngCodec.MaxPixels);
                    Assert.Equal((long)img.width * img.height * 4, img.rgbaBottomUp.LongLength);
                }
            });
        }

        [Theory]
        [InlineData(int.MaxValue, int.MaxValue)]
        [InlineData(100_000, 100_000)]
        [InlineData(8193, 8192)]
        [InlineData(0, 16)]
        [InlineData(-1, 16)]
        public void A_header_claiming_a_huge_or_impossible_size_is_refused(int w, int h)
        {
            var (progress, _) = GoodFiles();
            // The checksum is mended so that the size alone can cause the refusal. 8193 x 8192 is
            // 67,117,056 pixels, just 8,192 more than a square of 8192; -1 is stored as the
            // unsigned value 0xFFFFFFFF.
            Assert.Null(PngCodec.Decode(Fuzz.HeaderSize(progress, w, h, fixCrc: true)));
        }
    }

    /// <summary>Broken progress files, resumed or started over.</summary>
    public sealed class ProgressFiles
    {
        [Fact]
        public void Broken_progress_files_never_crash_the_picture_or_write_outside_the_data_folder()
        {
            var (progress, _) = GoodFiles();
            var root = Directory.CreateTempSubdirectory("tessaro-fuzz-progress-").FullName;
            try
            {
                using var f = new ColouringFixture();
                f.Services.Clock = new ManualClock(new DateTime(2026, 1, 1));
                // The services are set before Open so that the game's data lands under the
                // temporary root, where the final check can see it.
                f.Services.Application = new FakeApplication { persistentDataPath = Path.Combine(root, "data") };
                f.Open(ColouringFixture.Pattern(Picture));
                var file = Path.Combine(root, "data", "List", "0", "0c.png");
                Fuzz.Run("progress file", (r, i) =>
                {
                    // Made anew in each case, so the write below does not depend on what the
                    // previous case left behind.
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    File.WriteAllBytes(file, Fuzz.MutatePng(r, progress));
                    f.Reopen();
                    f.Driver.Advance(0.4f);
                    // Some damaged files lead to no question, so the click depends on the panel.
                    // About one answer in four is "no", which covers starting over as well as
                    // resuming.
                    if (f.Game.resumePanel.activeSelf) Assert.True(f.Driver.Click(r.Next(4) == 0 ? "no" : "yes"));
                    // Checked both after loading and after one more tap: a half-restored picture
                    // could agree at first and drift apart once painting goes on.
                    SoakInvariants.MappingMatchesColourLayer(f.Game);
                    if (f.Game.currentList is { Count: > 0 } list) f.TapCell(list[0] % 3, list[0] / 3);
                    SoakInvariants.MappingMatchesColourLayer(f.Game);
                    f.Game.LeaveStep();
                    // Whatever was in the file at the start of the case, the leave must end with
                    // an image that decodes.
                    var written = File.ReadAllBytes(file);
                    Assert.NotNull(PngCodec.Decode(written));
                    // Unreadable files are set aside under new names. Removing them keeps the
                    // folder from growing over thousands of cases.
                    foreach (var kept in Directory.GetFiles(Path.GetDirectoryName(file)!, "*.unreadable-*")) File.Delete(kept);
                });
                // The root holds just the data folder, so a file written beside it, for example
                // through a path with "..", shows up here.
                Assert.Empty(Fuzz.FilesOutside(root, Path.Combine(root, "data")));
            }
            finally { Directory.Delete(root, recursive: true); }
        }
    }

    /// <summary>Broken preview images in the gallery's thumbnails.</summary>
    public sealed class PreviewImages
    {
        [Fact]
        public void Broken_preview_images_show_the_pattern_instead()
        {
            var (_, preview) = GoodFiles();
            using var f = new ColouringFixture().Open(ColouringFixture.Pattern(Picture));
            // The picture was opened but not saved, so the preview's folder may not exist yet.
            Directory.CreateDirectory(Path.GetDirectoryName(f.PreviewFile)!);
            Fuzz.Run("preview", (r, i) =>
            {
                var bytes = Fuzz.MutatePng(r, preview);
                File.WriteAllBytes(f.PreviewFile, bytes);
                var sprite = Thumbnails.Load(f.World, 0, 0);
                var decoded = PngCodec.Decode(bytes);
                // The decoder decides what to expect: if the damaged bytes still decode, the
                // thumbnail has that image's width, otherwise the pattern's width of 3.
                Assert.Equal(decoded?.width ?? 3, sprite.texture.Width);
            });
        }
    }

    /// <summary>Broken pattern resources.</summary>
    public sealed class PatternImages
    {
        [Fact]
        public void Broken_pattern_images_open_as_a_blank_picture_or_the_picture_they_decode_to()
        {
            var root = Directory.CreateTempSubdirectory("tessaro-fuzz-pattern-").FullName;
            try
            {
                var assets = Path.Combine(root, "assets");
                Directory.CreateDirectory(Path.Combine(assets, "List", "0"));
                var good = ColouringFixture.Pattern(Picture).EncodeToPNG();
                // The folder replaces the fixture's own resources during the run, so it must
                // supply the stamp as well as the pattern.
                File.WriteAllBytes(Path.Combine(assets, "stamp.png"), ColouringFixture.Stamp().EncodeToPNG());
                using var f = new ColouringFixture();
                f.Open(ColouringFixture.Pattern(Picture));
                int opened = 0;
                Fuzz.Run("pattern", (r, i) =>
                {
                    var bytes = Fuzz.MutatePng(r, good);
                    File.WriteAllBytes(Path.Combine(assets, "List", "0", "0.png"), bytes);
                    // A new resource reader for each case, so a texture loaded for an earlier one
                    // cannot be returned in place of the file just written.
                    var resources = new FolderResources(assets);
                    var t = resources.LoadTexture("List/0/0");
                    // Every decoded picture is opened, and one in fifty of the others (which open blank).
                    if (t == null && i % 50 != 0) return;
                    // The limit is 65,536 pixels. The return ends this case only; the run goes on
                    // with the next.
                    if (t != null && (long)t.Width * t.Height > 256 * 256) return; // only slow here: the size limit has its own test
                    f.Services.Resources = resources;
                    f.Reopen();
                    opened++;
                    Assert.Equal(MainScene.Name, f.World.Scenes.ActiveScene);
                    SoakInvariants.MappingMatchesColourLayer(f.Game);
                });
                // Cases can return early, so this guards against a run that passes without opening
                // a single picture.
                Assert.True(opened > 0);
                Assert.Empty(Fuzz.FilesOutside(root, f.DataDir, assets));
            }
            finally { Directory.Delete(root, recursive: true); }
        }
    }

    /// <summary>Broken preferences files.</summary>
    public sealed class PreferencesFiles
    {
        private static readonly string[] PreferenceKeys = { PrefKeys.IsUserLearning, PrefKeys.IsMusicOn, PrefKeys.IsSoundOn, "x" };

        [Fact]
        public void Broken_preferences_files_read_as_defaults_or_whole_numbers_and_the_next_save_is_valid()
        {
            var root = Directory.CreateTempSubdirectory("tessaro-fuzz-prefs-").FullName;
            try
            {
                var config = Path.Combine(root, "config");
                Directory.CreateDirectory(config);
                var path = Path.Combine(config, "preferences.json");
                Fuzz.Run("preferences.json", (r, i) =>
                {
                    File.WriteAllBytes(path, Fuzz.MutateJson(r, PreferenceKeys));
                    var log = new MemoryLog();
                    var store = new PreferenceStore(path, log);
                    // The values are ignored, since a damaged file may still hold valid numbers;
                    // the reads only have to finish without an exception.
                    foreach (var k in PreferenceKeys) store.GetInt(k, 7);
                    store.SetInt("x", i);
                    // Parse throws on invalid JSON, which fails the case. This shows that SetInt
                    // has already replaced the damaged file with a valid one.
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                    // A second store has to get the number from the disk and not from the first
                    // one's memory. The fallback of -1 cannot pass for a stored value, as i starts
                    // at 0.
                    Assert.Equal(i, new PreferenceStore(path, log).GetInt("x", -1));
                });
                Assert.Empty(Fuzz.FilesOutside(root, config));
            }
            finally { Directory.Delete(root, recursive: true); }
        }
    }

    /// <summary>Broken settings files.</summary>
    public sealed class SettingsFiles
    {
        /// <summary>
        /// Taken by reflection, so a property added to the settings is fuzzed without a change
        /// here.
        /// </summary>
        private static readonly string[] SettingsKeys = typeof(GameSettings).GetProperties().Select(p => p.Name).ToArray();

        [Fact]
        public void Broken_settings_files_give_usable_settings_the_game_runs_with()
        {
            var root = Directory.CreateTempSubdirectory("tessaro-fuzz-settings-").FullName;
            try
            {
                var config = Path.Combine(root, "config");
                var data = Path.Combine(root, "data");
                Directory.CreateDirectory(config);
                var path = Path.Combine(config, "settings.json");
                Fuzz.Run("settings.json", (r, i) =>
                {
                    File.WriteAllBytes(path, Fuzz.MutateJson(r, SettingsKeys));
                    var s = GameSettings.Load(path, new MemoryLog());
                    SettingsAreUsable(s);
                    // The data folder named after the product stays inside the user's data folder.
                    var parent = Path.GetFullPath(Path.Combine(root, "xdg"));
                    // The name must be exactly one folder below the parent. "a/b" would give
                    // parent/a, ".." would give the root, and "/" would make Combine drop the
                    // parent, so all three fail the comparison. No folder needs to exist for this.
                    Assert.Equal(parent, Path.GetDirectoryName(Path.GetFullPath(Path.Combine(parent, s.productName))));
                    // Building and running a world costs far more than loading settings, so one
                    // case in ten does it: 1,000 of 10,000.
                    if (i % 10 != 0) return;
                    var http = new CountingHttp();
                    var world = TessaroGame.CreateHeadless(s, new WorldServices
                    {
                        Http = http, Application = new FakeApplication { persistentDataPath = data }, Log = new MemoryLog(),
                    });
                    // Errors must leave the world and reach Fuzz.Run, or a crash in the scene
                    // would go by without its seed being reported.
                    world.CatchErrors = false;
                    var driver = new FrameDriver(world);
                    world.Scenes.LoadNow(StoreCheckScene.Name);
                    // The check starts after a delay, so time moves just past it before the result
                    // is read.
                    driver.Advance(UrlChecker.CheckDelay + 0.1f);
                    Assert.True(world.FindObjectOfType<UrlChecker>()!.isChecked);
                    Assert.InRange(http.Count, 0, s.storeCheckApps.Length); // a prefix that is no web address asks nothing
                });
                Assert.Empty(Fuzz.FilesOutside(root, config, data));
            }
            finally { Directory.Delete(root, recursive: true); }
        }

        private static void SettingsAreUsable(GameSettings s)
        {
            // Covers string properties by reflection, including ones added later, and names the
            // one that is null. The array of apps is not a string property, so it and its entries
            // are checked separately.
            foreach (var p in typeof(GameSettings).GetProperties().Where(p => p.PropertyType == typeof(string)))
                Assert.True(p.GetValue(s) != null, $"{p.Name} is null");
            Assert.NotNull(s.storeCheckApps);
            Assert.All(s.storeCheckApps, a => Assert.NotNull(a));
            Assert.InRange(s.pixelPerInch, 1, 32);
            // double.Epsilon is the smallest positive double, so zero and negative timeouts fail
            // while any positive one up to 300 passes.
            Assert.InRange(s.pageProbeTimeoutSeconds, double.Epsilon, 300);
        }

        /// <summary>
        /// Answers at once with a 200 and counts the calls, so the store check runs without a
        /// network. A new one is made for each world, which keeps the count to that case.
        /// </summary>
        private sealed class CountingHttp : IHttpClient
        {
            public int Count;
            public HttpResult Get(string url, int maxChars, TimeSpan timeout) { Count++; return new HttpResult(200, "ok"); }
        }
    }
}
