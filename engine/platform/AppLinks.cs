using System.Diagnostics;

namespace engine;

/// <summary>
/// Opens links outside the game: web pages in the desktop's browser, store pages on a phone.
/// Only absolute http and https links are opened, plus the store scheme of the phone the game is
/// built for ("market" on Android, "itms-apps" on iOS); any other text is refused and logged, so a
/// link from settings or content can never start a program or open a local file. On a desktop the
/// link goes to the system's opener as one argument, never through a shell.
/// </summary>
public static class AppLinks
{
    /// <summary>What actually opens a checked link; tests replace it.</summary>
    public static Func<string, bool> opener = OpenWithSystem;

    /// <summary>Opens the link; false when it was refused or could not be opened.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url, AppPlatform.current))
        {
            EngineLog.Warning("refused to open '" + url + "': only http and https links (and the phone's store links) are opened");
            return false;
        }
        try
        {
            return opener(url!);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "opening " + url + " failed");
            return false;
        }
    }

    public static bool IsAllowed(string? url, EnumAppPlatform platform)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return !string.IsNullOrEmpty(uri.Host);
        return (platform, uri.Scheme) is (EnumAppPlatform.ANDROID, "market") or (EnumAppPlatform.IOS, "itms-apps");
    }

    private static bool OpenWithSystem(string url)
    {
        if (AppPlatform.current != EnumAppPlatform.DESKTOP)
        {
            EngineLog.Warning("no link opener on this platform: " + url);
            return false;
        }
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
        }
        using var p = Process.Start(psi);
        return p is not null;
    }
}
