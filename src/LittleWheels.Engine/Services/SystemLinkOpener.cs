using System.Diagnostics;

namespace LittleWheels.Engine.Services;

/// <summary>Hands the link to the system's opener directly, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    // Long enough for a browser to take the link over; an opener that is still running by then has done its part.
    private static readonly TimeSpan s_watch = TimeSpan.FromSeconds(30);

    public bool Open(Uri link) => Open(link, static _ => { });

    public bool Open(Uri link, Action<string> failedLater)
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
        psi.ArgumentList.Add(link.AbsoluteUri);
        try
        {
            Process? p = Process.Start(psi);
            if (p is null) return false;
            string opener = psi.FileName;
            // The opener answers later: xdg-open with no browser to hand the link to ends with a non-zero code.
            _ = Task.Run(() =>
            {
                using (p)
                {
                    if (p.WaitForExit(s_watch) && p.ExitCode != 0) failedLater($"{opener} ended with code {p.ExitCode}");
                }
            });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open a link: {e.Message}");
            return false;
        }
    }
}
