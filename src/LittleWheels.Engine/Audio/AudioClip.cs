namespace LittleWheels.Engine.Audio;

/// <summary>A sound: its file, length in seconds and format.</summary>
public sealed class AudioClip : Asset
{
    public string? File { get; init; }
    public float Length { get; init; }
    public int Frequency { get; init; }
    public int Channels { get; init; }

    /// <summary>Spoken words: while one sounds, every other voice is ducked so that it is understood.</summary>
    public bool Speech { get; set; }

    /// <summary>A clip without a file, of a given length (tests, silence).</summary>
    public static AudioClip Silent(string name, float length) => new() { name = name, Length = length, Frequency = 44100, Channels = 1 };

    /// <summary>Reads the length and format of an OGG Vorbis or WAV file; none when it is not one.</summary>
    public static AudioClip? FromFile(string path, string name) => FromFile(path, name, out _);

    /// <summary>As <see cref="FromFile(string, string)"/>, with why the file could not be read when it could not
    /// (none when it was read but is no sound).</summary>
    public static AudioClip? FromFile(string path, string name, out string? problem)
    {
        byte[]? data = SafeFile.TryReadBytes(path, SafeFile.MaxSoundBytes, out problem);
        if (data is null || data.Length < 4) return null;
        try
        {
            using var fs = new MemoryStream(data, writable: false);
            if (data.AsSpan(0, 4).SequenceEqual("OggS"u8)) return ReadOgg(fs, path, name);
            if (data.AsSpan(0, 4).SequenceEqual("RIFF"u8)) return ReadWav(fs, path, name);
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static AudioClip? ReadOgg(Stream fs, string path, string name)
    {
        // Any fault of a broken or cut file ends here: the clip is left out, never the scene that asked for it.
        try
        {
            using var reader = new NVorbis.VorbisReader(fs, closeOnDispose: false);
            int rate = reader.SampleRate, channels = reader.Channels;
            double seconds = reader.TotalTime.TotalSeconds;
            if (rate <= 0 || channels <= 0 || !double.IsFinite(seconds) || seconds <= 0) return null;
            return new AudioClip { name = name, File = path, Frequency = rate, Channels = channels, Length = (float)seconds };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private static AudioClip? ReadWav(Stream fs, string path, string name)
    {
        using var r = new BinaryReader(fs);
        r.ReadBytes(12);
        int channels = 0, rate = 0, bits = 0;
        long dataBytes = -1;
        while (fs.Position + 8 <= fs.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(r.ReadBytes(4));
            int size = r.ReadInt32();
            long next = fs.Position + size + (size & 1);
            if (id == "fmt ")
            {
                r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                dataBytes = size;
            }
            fs.Position = Math.Min(next, fs.Length);
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0) return null;
        return new AudioClip { name = name, File = path, Frequency = rate, Channels = channels, Length = (float)(dataBytes / (double)(channels * bits / 8) / rate) };
    }
}
