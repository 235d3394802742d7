/*
 * Opens a link by starting the platform's own opener program with the link as its last argument.
 * The result tells only whether that program was started, since its exit code is not awaited.
 */
using System.Diagnostics;

namespace LittleWheels.Engine.Services;

/// <summary>Hands the link to the system's opener directly, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public bool Open(Uri link)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardError = false };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "rundll32";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi.FileName = "open";
        }
        else
        {
            psi.FileName = "xdg-open";
        }
        // Added as a separate argument, so characters such as & reach no shell. The link must be
        // absolute, because AbsoluteUri throws on a relative one.
        psi.ArgumentList.Add(link.AbsoluteUri);
        try
        {
            using Process? p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open a link: {e.Message}");
            return false;
        }
    }
}
