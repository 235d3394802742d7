namespace LittleWheels.Engine.Services;

/// <summary>Opens a web or store link outside the game.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the link; false when it was refused or could not be opened.</summary>
    bool Open(Uri link);

    /// <summary>
    /// Opens the link; <paramref name="failedLater"/> runs, on any thread and with the reason in words, when the
    /// opener started but then reports that it could not open it (no browser installed, say).
    /// </summary>
    bool Open(Uri link, Action<string> failedLater) => Open(link);
}
