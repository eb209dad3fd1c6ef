/*
 * Draws a figure pixel by pixel and packs it as a PNG without an imaging library. Figure fills the
 * raw rows, compresses them and has Chunk write the header, data and end chunks in that order,
 * each with a checksum from CrcTable. Nothing random goes in, so a player's picture is the same
 * whenever it is made.
 */
using System.IO.Compression;

namespace Fourhand.Server.Pictures;

/// <summary>Small generated PNG pictures: a head-and-shoulders figure on a colour made from the player's number.</summary>
public static class Avatar
{
    public const int Size = 50;
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The default picture, grey.</summary>
    public static byte[] Default() => Figure(0x9a, 0x9a, 0xa0);

    public static byte[] ForPlayer(long id)
    {
        // The multiplication spreads neighbouring numbers over distant colours, and the cast keeps
        // the low 32 bits. Each channel falls between 60 and 219, darker than the figure's 240. Id
        // 1 gives 141, 149, 83.
        var h = (uint)(id * 2654435761L);
        return Figure((byte)(60 + h % 160), (byte)(60 + (h >> 8) % 160), (byte)(60 + (h >> 16) % 160));
    }

    private static byte[] Figure(byte r, byte g, byte b)
    {
        // Each row is one filter byte and 50 pixels of three bytes: 50 * 151 = 7550 bytes.
        var raw = new byte[Size * (1 + Size * 3)];
        var i = 0;
        for (var y = 0; y < Size; y++)
        {
            raw[i++] = 0; // no filter
            for (var x = 0; x < Size; x++)
            {
                // The head is a disc of radius 9 around (25, 18); the body is one of radius 20
                // whose centre lies below the last row, so only its top shows.
                var head = Sq(x - 25) + Sq(y - 18) <= 81;
                var body = y >= 30 && Sq(x - 25) + Sq(y - 52) <= 400;
                var light = head || body;
                raw[i++] = light ? (byte)240 : r;
                raw[i++] = light ? (byte)240 : g;
                raw[i++] = light ? (byte)240 : b;
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, Size);
        BigEndian(ihdr, 4, Size);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 2; // RGB
        Chunk(png, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The stream must be disposed before z is read, since that writes out the last
            // compressed bytes and the checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            Chunk(png, "IDAT", z.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Sq(int v) => v * v;

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        for (var k = 0; k < 4; k++) head[4 + k] = (byte)type[k];
        s.Write(head);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        // The checksum covers the type and the data but not the length, so it starts at byte 4.
        for (var k = 4; k < 8; k++) crc = CrcTable[(crc ^ head[k]) & 0xFF] ^ (crc >> 8);
        foreach (var d in data) crc = CrcTable[(crc ^ d) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BigEndian(tail, 0, (int)(crc ^ 0xFFFFFFFFu));
        s.Write(tail);
    }

    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Works out the CRC-32 of one byte value bit by bit, lowest bit first, so that Chunk
            // needs just one lookup per byte.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
