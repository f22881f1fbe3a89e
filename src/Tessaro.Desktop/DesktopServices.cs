/*
 * Hands web links to the system and holds the application's identity with its quit flag; the two
 * classes share no state.
 */
using System.Diagnostics;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>Opens only http and https addresses, with the desktop's own opener.</summary>
public sealed class DesktopUrlOpener(ILog log) : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"links: refusing to open '{url}': only http and https addresses are opened");
            return;
        }
        try
        {
            // Windows needs the shell to resolve an address to its browser; elsewhere the opener
            // runs directly, taking the address as one unquoted argument.
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            // Start may return null when a running process is reused; Dispose frees the handle
            // without ending the opener.
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"links: could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}

public sealed class DesktopApplication(string productName, string identifier, string dataPath, string version) : IApplication
{
    public string productName { get; } = productName;
    public string identifier { get; } = identifier;
    public string persistentDataPath { get; } = dataPath;
    public string version { get; } = version;
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// Stops nothing itself: the flag stays true for its reader to act on.
    /// </summary>
    public void Quit() => QuitRequested = true;
}
