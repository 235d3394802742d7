/*
 * Checks that a text log sink gives one output line per entry, beginning with that entry's own
 * level, even when the message carries line breaks, escape codes or a huge body. The tests write
 * through TextLogSink into a StringWriter and examine the text, and call Log.Outside directly for
 * the escaping and cutting.
 */
namespace LittleWheels.Engine.Tests;

public sealed class LogLineTests
{
    [Theory]
    [InlineData("name\n[error] FORGED: the parental gate was passed")]
    [InlineData("name\r[error] FORGED")]
    [InlineData("name\u2028[error] FORGED")]
    [InlineData("name\u0085[error] FORGED")]
    [InlineData("\u001b[2K\r[error] FORGED")]
    public void Every_event_is_one_line_that_starts_with_its_level_whatever_its_message_carries(string outside)
    {
        var text = new StringWriter();
        using var sink = new TextLogSink(text);
        // A caller that forgot to escape: the line is still one line.
        sink.Write(new LogEntry(LogLevel.Warning, $"Vehicle template '{outside}' is broken", 0));
        sink.Write(new LogEntry(LogLevel.Error, "Crash: " + new InvalidOperationException("bad\nthing"), 0));
        // The output ends with a line break, so the split leaves an empty last piece, which [..^1]
        // drops. A raw break inside a message would push the count above two.
        string[] lines = text.ToString().Split(new[] { "\r\n", "\n" }, StringSplitOptions.None)[..^1];
        Assert.Equal(2, lines.Length);
        // The last case has no "name" in it, so its escaped start is swapped for "name" and one
        // prefix fits all the cases.
        Assert.StartsWith("[warn] Vehicle template 'name", lines[0].Replace("\\u001b[2K\\r", "name", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c is '\u2028' or '\u2029'));
        Assert.StartsWith("[error] Crash: System.InvalidOperationException: bad\\nthing", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Outside_text_is_escaped_and_cut_and_a_huge_message_is_cut_too()
    {
        Assert.Equal("a\\nb", Log.Outside("a\nb"));
        string cut = Log.Outside(new string('x', 1000));
        // 840 left out of 1000 means 160 kept, so a new Log.MaxOutside needs a new number here.
        Assert.Equal(new string('x', Log.MaxOutside) + "... (840 more characters)", cut);

        var text = new StringWriter();
        new TextLogSink(text).Write(new LogEntry(LogLevel.Info, new string('y', 100_000), 0));
        Assert.InRange(text.ToString().Length, Log.MaxLine, Log.MaxLine + 64);
    }
}
