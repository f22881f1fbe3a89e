using System.Text;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Which data folder a run uses. The folder is named after the product, which settings.json may change; but once a
/// folder holds a player's paintings the game keeps using it, whatever the product name says later, so nothing
/// saved ever drops out of view. The folder in use is remembered in the config folder.
/// </summary>
public static class DataFolderChoice
{
    public const string RecordName = "data-folder";

    /// <summary>
    /// The folder to use: the remembered one while it holds progress, else the default product's folder if it
    /// holds progress and the named one does not, else the one the product name gives.
    /// </summary>
    public static string Choose(string configFolder, string productName, ILog log, Func<string, string>? folderFor = null)
    {
        folderFor ??= AppPaths.DataFolder;
        var named = Path.GetFullPath(folderFor(productName));
        var remembered = Remembered(configFolder);
        if (remembered != null && remembered != named && HoldsProgress(remembered))
        {
            log.Line($"settings: the data folder stays {remembered}, where the saved pictures are (productName would make it {named})");
            return remembered;
        }
        var original = Path.GetFullPath(folderFor(GameSettings.Defaults.productName));
        if (original != named && !HoldsProgress(named) && HoldsProgress(original))
        {
            log.Line($"settings: the data folder stays {original}, where the saved pictures are (productName would make it {named})");
            return original;
        }
        return named;
    }

    /// <summary>Remembers the folder in use, once the run holds it; a failure only means it is worked out again next time.</summary>
    public static void Remember(string configFolder, string dataFolder, ILog log)
    {
        var path = Path.Combine(configFolder, RecordName);
        if (Remembered(configFolder) == dataFolder) return;
        try
        {
            Directory.CreateDirectory(configFolder);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(dataFolder + "\n"), null, log.Line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"settings: cannot remember the data folder in {path}: {e.Message}");
        }
    }

    private static string? Remembered(string configFolder)
    {
        try
        {
            var text = Encoding.UTF8.GetString(SafeFile.ReadAllBytes(Path.Combine(configFolder, RecordName), 4096)).Trim();
            return text.Length > 0 && Path.IsPathRooted(text) && !text.Any(char.IsControl) ? Path.GetFullPath(text) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>True when the folder holds a progress file or preview of any picture.</summary>
    public static bool HoldsProgress(string dataFolder)
    {
        var list = Path.Combine(dataFolder, "List");
        try
        {
            return Directory.Exists(list) && Directory.EnumerateDirectories(list)
                .Any(c => Directory.EnumerateFiles(c, "*.png").Any());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
