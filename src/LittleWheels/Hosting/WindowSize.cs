/*
 * Keeps the window size in a small JSON file. Load checks what it reads and falls back to 1280x720
 * with a warning, or without one when there is no file yet; Save replaces the file in one move.
 */
using System.Text.Json;
using LittleWheels.Engine;

namespace LittleWheels.Hosting;

/// <summary>The window size remembered between runs.</summary>
internal static class WindowSize
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    private sealed record Stored(int Width, int Height);

    public static (int w, int h) Load(string file)
    {
        if (!File.Exists(file)) return (DefaultWidth, DefaultHeight);
        try
        {
            // A few bytes at most; anything that is no small regular file is as broken as bad JSON.
            string text = SafeFile.TryReadText(file, 4096, out string? problem) ?? throw new IOException(problem);
            Stored? s = JsonSerializer.Deserialize<Stored>(text);
            // The text "null" deserializes to no record, fails this pattern and is reported as out
            // of range too.
            if (s is { Width: >= 320 and <= 16384, Height: >= 240 and <= 16384 }) return (s.Width, s.Height);
            Log.Warning($"Window size in '{file}' is out of range; using {DefaultWidth}x{DefaultHeight}");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Warning($"Window size file '{file}' is unreadable ({Log.Outside(e.Message)}); using {DefaultWidth}x{DefaultHeight}");
        }
        return (DefaultWidth, DefaultHeight);
    }

    public static void Save(string file, (int w, int h) size)
    {
        // Load refuses sizes below this minimum, so they are not written and the earlier file
        // stays.
        if (size.w < 320 || size.h < 240) return;
        try
        {
            // Writing beside the file and then moving keeps the old size intact if the write fails
            // halfway.
            string tmp = file + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new Stored(size.w, size.h)));
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remember the window size: {e.Message}");
        }
    }
}
