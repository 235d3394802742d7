namespace LittleWheels.Engine.Services;

/// <summary>Remembers links instead of opening them (tests, headless runs).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<Uri> _opened = new();
    public IReadOnlyList<Uri> Opened => _opened;

    /// <summary>How the next links fail: not at all, at once (the opener cannot start) or later (it starts, then gives up).</summary>
    public LinkFailure Failure { get; set; }

    public bool Open(Uri link) => Open(link, static _ => { });

    public bool Open(Uri link, Action<string> failedLater)
    {
        _opened.Add(link);
        if (Failure == LinkFailure.AtOnce) return false;
        if (Failure == LinkFailure.Later) failedLater("the recording opener was told to fail");
        return true;
    }
}

public enum LinkFailure
{
    None,
    AtOnce,
    Later,
}
