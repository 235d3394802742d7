namespace LittleWheels.Engine.Services;

/// <summary>Opens a web or store link outside the game.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the link; false when it was refused or could not be opened.</summary>
    bool Open(Uri link);
}
