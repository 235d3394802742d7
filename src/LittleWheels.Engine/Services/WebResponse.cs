namespace LittleWheels.Engine.Services;

/// <summary>Result of one HTTP GET: a transport error text, or the response text.</summary>
public sealed class WebResponse
{
    public bool IsDone { get; internal set; }
    public string? Error { get; internal set; }
    public string Text { get; internal set; } = "";

    public void Complete(string? error, string text)
    {
        Error = error;
        Text = text ?? "";
        IsDone = true;
    }
}
