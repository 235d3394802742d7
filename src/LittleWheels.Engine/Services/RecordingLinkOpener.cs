namespace LittleWheels.Engine.Services;

/// <summary>Remembers links instead of opening them (tests, headless runs).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<Uri> _opened = new();
    public IReadOnlyList<Uri> Opened => _opened;

    public bool Open(Uri link)
    {
        _opened.Add(link);
        return true;
    }
}
