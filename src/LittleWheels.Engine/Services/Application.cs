namespace LittleWheels.Engine.Services;

/// <summary>Static view of the current runtime's link opener.</summary>
public static class Application
{
    public static bool OpenURL(string? url) => Runtime.Current.Services.OpenUrl(url);

    /// <summary>
    /// Opens the link; <paramref name="onFailed"/> runs on the game thread when it could not be opened, at once or
    /// when the system's opener gives up later (the log gets a line either way).
    /// </summary>
    public static bool OpenURL(string? url, Action onFailed)
    {
        Runtime rt = Runtime.Current;
        bool started = rt.Services.OpenUrl(url, reason => rt.Post(() =>
        {
            Log.Warning($"Could not open a link: {reason}");
            onFailed();
        }));
        if (!started) onFailed();
        return started;
    }
    public static string SystemLanguage => Runtime.Current.SystemLanguage;

    /// <summary>Asks the host to end the game at the end of this frame (preferences are saved on the way out).</summary>
    public static void Quit() => Runtime.Current.RequestQuit();
}
