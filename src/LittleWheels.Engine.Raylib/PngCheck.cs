/*
 * Walks a PNG chunk by chunk, comparing each stored CRC-32 with one computed through a table built
 * once, and never unpacks the pixels. IsWhole accepts only a file whose first chunk gives the
 * expected size and whose closing chunk ends exactly at the last byte.
 */
using System.Buffers.Binary;

namespace LittleWheels.Engine.Raylib;

/// <summary>
/// Whether PNG bytes are whole without decoding them: the signature, the size in the header, every chunk's
/// checksum and the closing chunk. A file cut short or with a damaged byte fails; a warm start stays cheap.
/// </summary>
internal static class PngCheck
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private static readonly uint[] Table = MakeTable();

    public static bool IsWhole(ReadOnlySpan<byte> png, int width, int height)
    {
        // The least possible is 45 bytes: the signature, a 25-byte IHDR chunk and an empty 12-byte
        // IEND chunk.
        if (png.Length < 8 + 25 + 12 || !png[..8].SequenceEqual(Signature)) return false;
        int at = 8;
        bool first = true;
        while (at + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // The loop condition keeps the right side from going negative, and passing this test
            // makes the casts of length to int below lossless.
            if (length > (uint)(png.Length - at - 12)) return false;
            ReadOnlySpan<byte> typeAndData = png.Slice(at + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc(typeAndData) != crc) return false;
            ReadOnlySpan<byte> type = typeAndData[..4];
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length < 8) return false;
                if (BinaryPrimitives.ReadInt32BigEndian(typeAndData[4..]) != width || BinaryPrimitives.ReadInt32BigEndian(typeAndData[8..]) != height) return false;
                first = false;
            }
            at += 12 + (int)length;
            // Bytes after IEND fail the check too.
            if (type.SequenceEqual("IEND"u8)) return at == png.Length;
        }
        return false;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit: 128 is shifted down to 1 in seven steps, and the eighth makes
            // entry 128 equal 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
