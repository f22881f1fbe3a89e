/*
 * Covers how settings and preferences survive bad input, and how the data folder is chosen.
 * GameSettings.Load replaces a bad value by its default and keeps the rest, and PreferenceStore
 * falls back to the caller's default. DataFolderChoice.Choose weighs the folder noted by Remember
 * against the product name, and saved pictures tip the balance. Everything happens inside one
 * temporary folder per test case.
 */
using Tessaro.Engine;
using Tessaro.Tests;

namespace Tessaro.Game.Tests;

/// <summary>settings.json read value by value, and the data folder that stays where the saved pictures are.</summary>
public sealed class SettingsAndDataFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-settings-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("{\"productName\": \"Mosaic\", \"pixelPerInch\": \"8\"}", "pixelPerInch")]
    [InlineData("{\"productName\": \"Mosaic\", \"amazonStore\": 1}", "amazonStore")]
    [InlineData("{\"productName\": \"Mosaic\", \"storeCheckApps\": \"one\"}", "storeCheckApps")]
    [InlineData("{\"productName\": \"Mosaic\", \"pageProbeTimeoutSeconds\": {}}", "pageProbeTimeoutSeconds")]
    public void A_value_of_the_wrong_type_keeps_its_default_and_the_rest_of_the_file_applies(string json, string wrong)
    {
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, json);
        var log = new MemoryLog();
        var s = GameSettings.Load(path, log);
        Assert.Equal("Mosaic", s.productName);
        // These two checks hold in all the rows: the property is either the one with the wrong
        // type or absent from the JSON, and both cases give the default.
        Assert.Equal(GameSettings.Defaults.pixelPerInch, s.pixelPerInch);
        Assert.Equal(GameSettings.Defaults.storeCheckApps, s.storeCheckApps);
        // Reflection looks up the property named by the row, so one test body serves settings of
        // different types.
        Assert.Equal(typeof(GameSettings).GetProperty(wrong)!.GetValue(GameSettings.Defaults), typeof(GameSettings).GetProperty(wrong)!.GetValue(s));
        Assert.Contains(wrong, Assert.Single(log.Lines));
    }

    [Theory]
    [MemberData(nameof(FileKinds.Data), MemberType = typeof(FileKinds))]
    public void A_settings_or_preferences_file_of_another_kind_means_defaults_at_once(string kind)
    {
        var settings = Path.Combine(dir, "settings.json");
        var prefs = Path.Combine(dir, "preferences.json");
        // A non-null result is the path of a file outside, whose text "precious" must still be
        // there at the end.
        var outside = FileKinds.Plant(kind, settings, Path.Combine(dir, "outside"));
        FileKinds.Plant(kind, prefs, Path.Combine(dir, "outside2"));
        var s = GameSettings.Load(settings, new MemoryLog());
        // Defaults are demanded only for kinds without an outside file; for the others the test
        // leaves open what Load returns.
        if (outside == null) Assert.Equal(GameSettings.Defaults.productName, s.productName);
        var store = new PreferenceStore(prefs, new MemoryLog());
        Assert.Equal(1, store.GetInt(PrefKeys.IsMusicOn, 1));
        store.SetInt(PrefKeys.IsMusicOn, 0); // the next save puts a regular file in its place
        Assert.Equal(0, new PreferenceStore(prefs, new MemoryLog()).GetInt(PrefKeys.IsMusicOn, 1));
        // Saving must replace a link by a file of its own; writing through it would change the
        // file it points to.
        Assert.False(SafeFile.IsLink(prefs));
        if (outside != null) Assert.Equal("precious", File.ReadAllText(outside));
    }

    /// <summary>
    /// Passed to Choose as its map from product name to folder, which keeps the tests within the
    /// temporary folder.
    /// </summary>
    private string Folder(string product) => Path.Combine(dir, "share", product);

    /// <summary>
    /// One byte is no valid PNG, yet it counts as a saved picture: the choice depends on the file
    /// being there, not on its content.
    /// </summary>
    private void SaveProgressIn(string product)
    {
        Directory.CreateDirectory(Path.Combine(Folder(product), "List", "0"));
        File.WriteAllBytes(Path.Combine(Folder(product), "List", "0", "0c.png"), new byte[] { 1 });
    }

    [Fact]
    public void A_new_product_name_does_not_move_the_data_folder_away_from_saved_pictures()
    {
        var config = Path.Combine(dir, "config");
        var log = new MemoryLog();
        // With no record and no pictures yet, the product name alone decides.
        var first = DataFolderChoice.Choose(config, "Tessaro", log, Folder);
        Assert.Equal(Folder("Tessaro"), first);
        DataFolderChoice.Remember(config, first, log);
        SaveProgressIn("Tessaro");

        Assert.Equal(Folder("Tessaro"), DataFolderChoice.Choose(config, "Mosaic", log, Folder));
        Assert.Contains(log.Lines, l => l.Contains("stays"));

        // Without the record (a copy of an older version) the default folder's pictures still keep it.
        File.Delete(Path.Combine(config, DataFolderChoice.RecordName));
        Assert.Equal(Folder("Tessaro"), DataFolderChoice.Choose(config, "Mosaic", log, Folder));
    }

    [Fact]
    public void A_remembered_folder_without_pictures_gives_way_to_the_product_name()
    {
        var config = Path.Combine(dir, "config");
        var log = new MemoryLog();
        DataFolderChoice.Remember(config, Folder("Old"), log);
        // The remembered folder was never created, so it holds no pictures and loses to the new
        // name. After SaveProgressIn the same record wins, which shows that the pictures make the
        // difference.
        Assert.Equal(Folder("Mosaic"), DataFolderChoice.Choose(config, "Mosaic", log, Folder));
        SaveProgressIn("Old");
        Assert.Equal(Folder("Old"), DataFolderChoice.Choose(config, "Mosaic", log, Folder));
    }
}
