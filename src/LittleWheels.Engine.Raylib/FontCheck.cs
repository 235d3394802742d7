using System.Buffers.Binary;
using SkiaSharp;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// Looks a font file over before the native loader gets it: that loader trusts every offset in the file, so a file
/// cut short or damaged crashes the process instead of failing. Checked here: the size, the header, that every
/// table lies inside the file, the checksums of the tables drawing reads, glyph locations inside the glyph table,
/// and a trial load by a second, careful reader.
/// </summary>
public static class FontCheck
{
    private const long MaxBytes = 64L * 1024 * 1024;
    private static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" };

    /// <summary>Tables the native loader reads when they are there.</summary>
    private static readonly string[] Read = { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp", "kern", "GPOS" };

    /// <summary>Why the file is not a usable TrueType font, or none when it is.</summary>
    public static string? Problem(string path) => Problem(path, out _);

    /// <summary>As <see cref="Problem(string)"/>, with the font's bytes when it is usable, for loading from memory.</summary>
    public static string? Problem(string path, out byte[]? data)
    {
        data = SafeFile.TryReadBytes(path, MaxBytes, out string? problem);
        if (data is null) return problem;
        string? bad = Problem(data) ?? TrialLoad(data);
        if (bad is not null) data = null;
        return bad;
    }

    internal static string? Problem(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12) return $"only {d.Length} bytes";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (version != 0x00010000 && version != 0x74727565) return "not a TrueType font";
        int count = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        if (count == 0 || 12 + 16 * count > d.Length) return "its table directory is cut short";
        var tables = new Dictionary<string, (int offset, int length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> rec = d.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if ((ulong)offset + length > (ulong)d.Length) return $"table '{tag}' lies beyond the end of the file";
            if (Array.IndexOf(Read, tag) >= 0)
            {
                uint sum = Checksum(d.Slice((int)offset, (int)length));
                // The head table's sum leaves out its whole-file adjustment field.
                if (tag == "head" && length >= 12) sum -= BinaryPrimitives.ReadUInt32BigEndian(d[((int)offset + 8)..]);
                if (sum != BinaryPrimitives.ReadUInt32BigEndian(rec[4..])) return $"table '{tag}' is damaged";
            }
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (string tag in Needed)
        {
            if (!tables.ContainsKey(tag)) return $"no '{tag}' table";
        }
        (int headAt, int headLen) = tables["head"];
        (int maxpAt, int maxpLen) = tables["maxp"];
        (int locaAt, int locaLen) = tables["loca"];
        (int glyfAt, int glyfLen) = tables["glyf"];
        if (headLen < 54 || maxpLen < 6) return "its header tables are too short";
        int longOffsets = BinaryPrimitives.ReadInt16BigEndian(d[(headAt + 50)..]);
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(d[(maxpAt + 4)..]);
        int entry = longOffsets == 0 ? 2 : 4;
        if (glyphs == 0 || (glyphs + 1) * entry > locaLen) return "its glyph index is cut short";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            ReadOnlySpan<byte> at = d[(locaAt + g * entry)..];
            long o = entry == 2 ? BinaryPrimitives.ReadUInt16BigEndian(at) * 2L : BinaryPrimitives.ReadUInt32BigEndian(at);
            if (o < previous || o > glyfLen) return "a glyph lies outside the glyph table";
            previous = o;
        }
        return null;
    }

    private static uint Checksum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }

    private static string? TrialLoad(byte[] data)
    {
        try
        {
            using SKData copy = SKData.CreateCopy(data);
            using SKTypeface? face = SKTypeface.FromData(copy);
            if (face is null || face.GlyphCount == 0) return "its glyphs cannot be read";
            using var font = new SKFont(face);
            return font.GetGlyph('A') == 0 && font.GetGlyph(0x410) == 0 ? "it has no letters" : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "its glyphs cannot be read: " + e.GetType().Name;
        }
    }
}
