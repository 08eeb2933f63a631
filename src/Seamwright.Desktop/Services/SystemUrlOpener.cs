using System.ComponentModel;
using System.Diagnostics;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Services;

/// <summary>
/// Opens web addresses with the system's own opener, started directly and never through a shell, so that nothing in
/// an address can run as a command. Only absolute http and https addresses are passed on.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public SystemUrlOpener()
        : this(Launch)
    {
    }

    /// <param name="start">Starts the opener; tests record what would have been started.</param>
    internal SystemUrlOpener(Func<ProcessStartInfo, bool> start)
    {
        _start = start;
    }

    public bool Open(string url)
    {
        if (!UrlRules.IsWebAddress(url))
            return false;
        // The normalised form has spaces, quotes and the like escaped.
        string address = new Uri(url, UriKind.Absolute).AbsoluteUri;
        ProcessStartInfo? info = OpenerFor(address);
        return info is not null && _start(info);
    }

    /// <summary>
    /// Opens a folder of this machine in the desktop's file manager, through the same opener as links and never a
    /// shell: only an absolute path of a folder that exists, handed over as a file: address.
    /// </summary>
    public bool OpenFolder(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder) || folder.Any(char.IsControl))
            return false;
        ProcessStartInfo? info = OpenerFor(new Uri(folder).AbsoluteUri);
        return info is not null && _start(info);
    }

    internal static ProcessStartInfo? OpenerFor(string address)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            info = new ProcessStartInfo("xdg-open");
        }
        else
        {
            return null;
        }
        info.ArgumentList.Add(address);
        info.UseShellExecute = false;
        return info;
    }

    /// <summary>Starts the opener without waiting for it; false when it is missing or cannot be started.</summary>
    internal static bool Launch(ProcessStartInfo info)
    {
        try
        {
            using Process? process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
