/*
 * Parses the font once in the constructor: the table directory gives the offsets, from which come
 * the units per em, the advance of each glyph and the map from character to glyph. Has and Measure
 * then only look things up. The file's numbers are big-endian, and a missing table that is needed
 * here makes the constructor throw.
 */
using System.Buffers.Binary;

namespace LittleWheels.Game.Tests.Frame;

/// <summary>
/// Glyph advances read from a TrueType file (cmap format 4, hmtx), to measure a label as the window draws it:
/// the sum of advances at the font size plus a spacing of 2 % of the size between characters, lines one size high.
/// </summary>
internal sealed class FontMetrics
{
    private readonly int _unitsPerEm;
    private readonly ushort[] _advances;
    private readonly Dictionary<int, int> _glyphOf = new();

    public FontMetrics(string file)
    {
        byte[] f = File.ReadAllBytes(file);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        var at = new Dictionary<string, int>();
        for (int i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, with the table's offset
            // at byte 8 of the record.
            int rec = 12 + 16 * i;
            at[System.Text.Encoding.ASCII.GetString(f, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        _unitsPerEm = U16(f, at["head"] + 18);
        int hMetrics = U16(f, at["hhea"] + 34);
        int glyphs = U16(f, at["maxp"] + 4);
        _advances = new ushort[glyphs];
        // Only the first hMetrics glyphs have a record of their own; later ones share the last
        // advance. With 3 records, glyph 7 reads record 2.
        for (int g = 0; g < glyphs; g++) _advances[g] = (ushort)U16(f, at["hmtx"] + 4 * Math.Min(g, hMetrics - 1));
        int cmap = at["cmap"];
        for (int i = 0; i < U16(f, cmap + 2); i++)
        {
            int platform = U16(f, cmap + 4 + 8 * i), encoding = U16(f, cmap + 6 + 8 * i);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(cmap + 8 + 8 * i));
            // Only the Windows Unicode BMP subtable in format 4 is read; others are skipped.
            if (platform != 3 || encoding != 1 || U16(f, sub) != 4) continue;
            int segs = U16(f, sub + 6) / 2;
            // The extra 2 steps over the padding word between the end codes and the start codes.
            int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s), delta = U16(f, deltas + 2 * s), offset = U16(f, offsets + 2 * s);
                // 0xFFFF belongs to the closing segment and is no real character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // Without an offset the glyph is character plus delta, modulo 65536: 0x41 with
                    // delta 0xFFE3 gives 0x24. Otherwise the offset counts from its own place in
                    // the offsets array.
                    int g = offset == 0 ? (c + delta) & 0xFFFF : U16(f, offsets + 2 * s + offset + 2 * (c - start));
                    if (offset != 0 && g != 0) g = (g + delta) & 0xFFFF;
                    _glyphOf[c] = g;
                }
            }
        }
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));

    public bool Has(char c) => _glyphOf.ContainsKey(c);

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public (float width, float height) Measure(string text, float size)
    {
        string[] lines = text.Split('\n');
        float widest = 0f;
        foreach (string line in lines)
        {
            float w = 0f;
            // A character without a mapping takes the advance of glyph 0, the font's
            // missing-character glyph.
            foreach (char c in line) w += _advances[_glyphOf.GetValueOrDefault(c)] * size / _unitsPerEm;
            // Spacing lies only between characters: 5 of them at size 50 add 4 × 1 = 4. The Max
            // keeps an empty line at 0.
            w += Math.Max(0, line.Length - 1) * size * 0.02f;
            widest = Math.Max(widest, w);
        }
        return (widest, lines.Length * size);
    }
}
