/*
 * Builds tiny 8-bit PNG files in memory, decodes them and compares the pixels with values worked
 * out by hand. Build writes the signature and header, compresses the rows and has Chunk frame each
 * part with its length and checksum. Because the rows go in already filtered, a test decides the
 * filter byte of each row, even one that PNG does not define. The filter theory takes its rows and
 * expected pixels from Images, while the other tests pass their own small rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Engine.Tests.Rendering;

/// <summary>The PNG reader on small files written byte by byte, each row with its own filter.</summary>
public class PngTests
{
    // Filtered bytes worked out by hand from the pixels each test expects (PNG filters: 0 none, 1 sub,
    // 2 up, 3 average, 4 Paeth; arithmetic modulo 256).
    public static TheoryData<string, int, (int Filter, byte[] Bytes)[], byte[][]> Images => new()
    {
        {
            "none, sub, up (grey)", 0,
            new[] { (0, new byte[] { 10, 20, 30 }), (1, new byte[] { 40, 10, 20 }), (2, new byte[] { 5, 251, 30 }) },
            new[] { new byte[] { 10, 20, 30 }, new byte[] { 40, 50, 70 }, new byte[] { 45, 45, 100 } }
        },
        {
            // The Paeth row takes the byte above (x 0), to the left (x 1) and above-left (x 2).
            "none, average, Paeth (grey)", 0,
            new[] { (0, new byte[] { 100, 200, 50 }), (3, new byte[] { 10, 186, 55 }), (4, new byte[] { 10, 196, 35 }) },
            new[] { new byte[] { 100, 200, 50 }, new byte[] { 60, 60, 110 }, new byte[] { 70, 10, 95 } }
        },
        {
            // With three bytes a pixel, "left" is the same channel of the pixel before.
            "sub and average across pixels (RGB)", 2,
            new[] { (1, new byte[] { 10, 20, 30, 5, 20, 251 }), (3, new byte[] { 5, 10, 15, 250, 10, 20 }) },
            new[] { new byte[] { 10, 20, 30, 15, 40, 25 }, new byte[] { 10, 20, 30, 6, 40, 47 } }
        },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Every_filter_is_undone_row_by_row(string what, int colorType, (int Filter, byte[] Bytes)[] rows, byte[][] pixels)
    {
        // Only colour types 0 and 2 are told apart here. A case of another type in Images would be
        // counted as one channel and get a wrong width.
        int channels = colorType == 2 ? 3 : 1;
        // The filter byte is kept apart from Bytes, so the length divides evenly: six bytes at
        // three channels make a width of 2.
        int width = rows[0].Bytes.Length / channels;
        Texture2D t = Png.Decode(Build(width, rows.Length, colorType, rows));
        Assert.Equal((width, rows.Length), (t.Width, t.Height));
        for (int row = 0; row < rows.Length; row++)
        {
            for (int x = 0; x < width; x++)
            {
                // The file's first row is the texture's top row.
                Color c = t.GetPixel(x, rows.Length - 1 - row);
                byte[] want = pixels[row];
                // For a grey image the red channel stands for the pixel.
                var got = channels == 3 ? new[] { c.R, c.G, c.B } : new[] { c.R };
                for (int k = 0; k < channels; k++)
                {
                    // One step of a byte is 1/255, about 0.004, so this tolerance forgives float
                    // rounding but not a value that is off by one.
                    Assert.True(MathF.Abs(got[k] - want[x * channels + k] / 255f) < 1e-6f, $"{what}: row {row}, x {x}, channel {k}: {got[k] * 255f} instead of {want[x * channels + k]}");
                }
            }
        }
    }

    [Fact]
    public void An_unknown_filter_is_invalid_data()
    {
        // The defined filters end at 4, so 5 is the first number the reader has to refuse.
        byte[] file = Build(2, 1, 0, new[] { (5, new byte[] { 1, 2 }) });
        Assert.Throws<InvalidDataException>(() => Png.Decode(file));
    }

    [Fact]
    public void Grey_with_alpha_keeps_its_alpha()
    {
        // Colour type 4 has two bytes a pixel, so sub adds the byte two places back: grey is 200 +
        // 50 = 250, and alpha is 255 + 128 = 383, which wraps to 127.
        Texture2D t = Png.Decode(Build(2, 1, 4, new[] { (1, new byte[] { 200, 255, 50, 128 }) }));
        Assert.Equal(200 / 255f, t.GetPixel(0, 0).R, 5);
        Assert.Equal(1f, t.GetPixel(0, 0).A, 5);
        Assert.Equal(250 / 255f, t.GetPixel(1, 0).G, 5);
        Assert.Equal(127 / 255f, t.GetPixel(1, 0).A, 5);
    }

    /// <summary>A complete 8-bit PNG file: signature, header, the rows compressed into one data chunk, end.</summary>
    private static byte[] Build(int width, int height, int colorType, (int Filter, byte[] Bytes)[] rows)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel. The last three header bytes stay zero: deflate, the standard
        // filter set and no interlacing.
        header[8] = 8;
        header[9] = (byte)colorType;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // Closing the compressor writes its last block and checksum, so this block must end before
        // packed is read, or the data chunk would be cut short.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            foreach ((int filter, byte[] bytes) in rows)
            {
                z.WriteByte((byte)filter);
                z.Write(bytes);
            }
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// Writes one chunk: big-endian body length, four-letter type, body, checksum. The length
    /// counts the body alone, so the end chunk has length 0, but the checksum covers type and body.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        byte[] name = Encoding.ASCII.GetBytes(type);
        s.Write(name);
        s.Write(body);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in name.Concat(body))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // CRC-32 one bit at a time, lowest bit first: shift right, and mix in the
                // polynomial when a 1 falls out.
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }
        // The checksum is stored inverted. The buffer can be used again because the length is
        // already in the stream.
        BinaryPrimitives.WriteUInt32BigEndian(word, ~crc);
        s.Write(word);
    }
}
