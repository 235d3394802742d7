namespace LittleWheels.Engine.Services;

/// <summary>Static view of the current runtime's link opener.</summary>
public static class Application
{
    public static bool OpenURL(string? url) => Runtime.Current.Services.OpenUrl(url);
    public static string systemLanguage => Runtime.Current.SystemLanguage;

    /// <summary>Asks the host to end the game at the end of this frame (preferences are saved on the way out).</summary>
    public static void Quit() => Runtime.Current.RequestQuit();
}
