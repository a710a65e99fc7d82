using System.ComponentModel;
using System.Diagnostics;

namespace RampCity.Engine;

/// <summary>
/// The desktop's opener: runs "xdg-open" with the address as its one argument, straight (no shell), and does
/// not wait for it.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    readonly string program;

    public XdgUrlOpener(string program = "xdg-open") => this.program = program;

    public bool Open(Uri url)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"[platform] cannot start {program}: {e.Message}");
            return false;
        }
    }
}
