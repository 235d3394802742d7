namespace LittleWheels.Engine.Services;

/// <summary>
/// Answers requests without a network (tests, headless runs): it remembers every address asked, in order, and hands
/// the answer its function gives (none is a request that fails) to the asking runtime at the start of the next frame,
/// as a real server's answer arrives on the main thread. Nothing depends on how fast the machine is.
/// </summary>
public sealed class RecordingWebRequests(Func<Uri, string?> answer) : IWebRequests
{
    public const string NoAnswer = "the recording stand-in was told not to answer";

    private readonly List<string> _targets = new();

    /// <summary>What a server would have seen of each request: its path and query.</summary>
    public IReadOnlyList<string> Targets => _targets;

    public RecordingWebRequests()
        : this(_ => "")
    {
    }

    public WebResponse Get(string url)
    {
        var response = new WebResponse();
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            response.Complete("not an http or https address", "");
            return response;
        }
        _targets.Add(uri.PathAndQuery);
        string? text = answer(uri);
        void Answer() => response.Complete(text is null ? NoAnswer : null, text ?? "");
        if (Runtime.CurrentOrNull is { } rt) rt.Post(Answer);
        else Answer();
        return response;
    }
}
