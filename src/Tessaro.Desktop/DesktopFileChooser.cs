using System.Diagnostics;
using Tessaro.Engine;
using Tmds.DBus;

namespace Tessaro.Desktop;

/// <summary>
/// The desktop's file chooser for "+ New picture": the desktop portal's FileChooser over D-Bus where a portal
/// answers, else zenity or kdialog when one is installed (started with an argument list, never through a shell),
/// else none, and the game shows its own list of the pictures folder.
/// </summary>
public sealed class DesktopFileChooser : IFileChooser
{
    public static readonly string[] ImagePatterns = { "*.png", "*.jpg", "*.jpeg", "*.gif", "*.webp", "*.bmp", "*.PNG", "*.JPG", "*.JPEG" };

    private readonly ILog log;
    private readonly string? sessionBus;
    private readonly IReadOnlyList<string> searchPath;
    private bool portalFailed;

    /// <param name="sessionBus">The session bus address (DBUS_SESSION_BUS_ADDRESS), or null for none.</param>
    /// <param name="searchPath">Folders searched for zenity and kdialog (PATH).</param>
    public DesktopFileChooser(string picturesFolder, ILog log, string? sessionBus, IReadOnlyList<string> searchPath)
    {
        PicturesFolder = picturesFolder;
        this.log = log;
        this.sessionBus = string.IsNullOrEmpty(sessionBus) ? null : sessionBus;
        this.searchPath = searchPath;
    }

    public static DesktopFileChooser ForThisDesktop(string picturesFolder, ILog log) =>
        new(picturesFolder, log, Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"),
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries));

    public string PicturesFolder { get; }

    /// <summary>Which chooser the next request would use: "portal", "zenity", "kdialog" or null.</summary>
    public string? Kind => sessionBus != null && !portalFailed ? "portal" : Find("zenity") != null ? "zenity" : Find("kdialog") != null ? "kdialog" : null;

    public bool ChooseImage(string title, Action<string?> chosen)
    {
        if (sessionBus != null && !portalFailed)
        {
            _ = Task.Run(async () =>
            {
                var answer = await AskPortal(title);
                if (answer.ok) { chosen(answer.path); return; }
                portalFailed = true;
                if (!AskProgram(title, chosen)) chosen(null);
            });
            return true;
        }
        return AskProgram(title, chosen);
    }

    private bool AskProgram(string title, Action<string?> chosen)
    {
        if (Find("zenity") is { } zenity)
        {
            var args = new List<string> { "--file-selection", "--title=" + title, "--filename=" + PicturesFolder + "/",
                                          "--file-filter=Images | " + string.Join(' ', ImagePatterns) };
            Run(zenity, args, chosen);
            return true;
        }
        if (Find("kdialog") is { } kdialog)
        {
            Run(kdialog, new List<string> { "--title", title, "--getopenfilename", PicturesFolder, string.Join(' ', ImagePatterns) + "|Images" }, chosen);
            return true;
        }
        return false;
    }

    /// <summary>Runs a chooser program and hands on the one line it prints; a cancel or a failure answers null.</summary>
    private void Run(string program, List<string> args, Action<string?> chosen)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        _ = Task.Run(async () =>
        {
            try
            {
                using var process = Process.Start(start);
                if (process == null) { chosen(null); return; }
                var output = await process.StandardOutput.ReadToEndAsync();
                await process.WaitForExitAsync();
                var path = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();
                chosen(process.ExitCode == 0 && !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
            {
                log.Line($"file chooser: {Path.GetFileName(program)} failed: {e.Message}");
                chosen(null);
            }
        });
    }

    private string? Find(string name)
    {
        foreach (var dir in searchPath)
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would depend on where the game was started
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    // ---- the desktop portal ---------------------------------------------------------------------------------------

    [DBusInterface("org.freedesktop.portal.FileChooser")]
    public interface IPortalFileChooser : IDBusObject
    {
        Task<ObjectPath> OpenFileAsync(string parentWindow, string title, IDictionary<string, object> options);
    }

    [DBusInterface("org.freedesktop.portal.Request")]
    public interface IPortalRequest : IDBusObject
    {
        Task<IDisposable> WatchResponseAsync(Action<(uint response, IDictionary<string, object> results)> handler, Action<Exception>? onError = null);
    }

    /// <summary>The portal's answer: ok false when no portal answered at all (the next chooser is tried).</summary>
    private async Task<(bool ok, string? path)> AskPortal(string title)
    {
        try
        {
            using var connection = new Connection(sessionBus!);
            var info = await connection.ConnectAsync();
            var token = "tessaro" + Environment.ProcessId + "_" + Environment.TickCount64;
            // The answer comes as a signal on a request object whose path is known in advance: listen first, then ask.
            var sender = info.LocalName.TrimStart(':').Replace('.', '_');
            var request = connection.CreateProxy<IPortalRequest>("org.freedesktop.portal.Desktop",
                new ObjectPath($"/org/freedesktop/portal/desktop/request/{sender}/{token}"));
            var answer = new TaskCompletionSource<(uint, IDictionary<string, object>)>(TaskCreationOptions.RunContinuationsAsynchronously);
            using var watch = await request.WatchResponseAsync(r => answer.TrySetResult(r), e => answer.TrySetException(e));
            var chooser = connection.CreateProxy<IPortalFileChooser>("org.freedesktop.portal.Desktop", new ObjectPath("/org/freedesktop/portal/desktop"));
            var options = new Dictionary<string, object>
            {
                ["handle_token"] = token,
                ["modal"] = true,
                ["filters"] = new[] { ("Images", ImagePatterns.Select(p => (0u, p)).ToArray()) },
            };
            await chooser.OpenFileAsync("", title, options);
            var (response, results) = await answer.Task;
            if (response != 0 || !results.TryGetValue("uris", out var uris) || uris is not string[] list || list.Length == 0) return (true, null);
            return Uri.TryCreate(list[0], UriKind.Absolute, out var uri) && uri.IsFile ? (true, uri.LocalPath) : (true, null);
        }
        catch (Exception e)
        {
            // Whatever went wrong on the bus (no portal, no bus, a portal that breaks off), the next chooser is tried.
            log.Line($"file chooser: no desktop portal ({e.Message})");
            return (false, null);
        }
    }
}
