using System.Diagnostics;
using Engine.Diagnostics;

namespace Tumblewise.Desktop;

/// <summary>
/// Opens web addresses in the system browser. Only absolute http and https addresses are opened;
/// the address goes to the opener as one argument (never through a shell), anything else is refused.
/// </summary>
public sealed class SystemBrowser
{
    private readonly Action<ProcessStartInfo> _start;

    public SystemBrowser(Action<ProcessStartInfo>? start = null) { _start = start ?? StartProcess; }

    /// <summary>The address as an absolute http(s) URI, or null.</summary>
    public static Uri? AsWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return null;
        return uri;
    }

    /// <summary>How the address would be opened on this system.</summary>
    public static ProcessStartInfo CommandFor(Uri uri)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    /// <summary>Opens <paramref name="url"/> if it is a web address; true when the browser was asked.</summary>
    public bool Open(string? url)
    {
        var uri = AsWebAddress(url);
        if (uri is null)
        {
            Log.Warning("Host", $"refused to open '{Shorten(url)}': only http and https addresses are opened");
            return false;
        }
        try
        {
            _start(CommandFor(uri));
            Log.Info("Host", $"opened {uri.AbsoluteUri} in the browser");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Host", $"could not start the browser for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static void StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
    }

    private static string Shorten(string? s)
    {
        if (s is null) return "";
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 200 ? clean[..200] + "…" : clean;
    }
}
