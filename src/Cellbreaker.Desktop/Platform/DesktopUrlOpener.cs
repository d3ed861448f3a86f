using System.Diagnostics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Desktop.Platform;

/// <summary>
/// Opens web links in the system browser. Only absolute http and https addresses are opened,
/// and the address goes to the opener as one argument, never through a shell.
/// </summary>
public sealed class DesktopUrlOpener
{
    private readonly LogSink _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopUrlOpener(LogSink log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    public void Open(string? url)
    {
        if (!TryMakeStartInfo(url, out var psi))
        {
            _log.Log($"OpenURL refused: '{Printable(url)}' is not an http or https address");
            return;
        }
        try
        {
            if (!_start(psi)) _log.Log($"OpenURL: no browser could be started for '{Printable(url)}'");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Log($"OpenURL: no browser could be started for '{Printable(url)}' ({ex.GetType().Name})");
        }
    }

    /// <summary>The opener command for a link, or false when the link is not a plain web address.</summary>
    public static bool TryMakeStartInfo(string? url, out ProcessStartInfo psi)
    {
        psi = null!;
        if (!WebLink.TryParse(url, out var uri)) return false;
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        // AbsoluteUri is escaped: no spaces, quotes or control characters reach the opener.
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return true;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }

    private static string Printable(string? s)
    {
        if (s is null) return "";
        var t = s.Length > 120 ? s[..120] + "…" : s;
        return string.Create(t.Length, t, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
