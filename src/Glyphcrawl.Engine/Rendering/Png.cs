/*
 * Converts between PNG bytes and Texture2D, using only the CPU. Decoding walks the chunks, gathers
 * the compressed image data, inflates it into rows that each start with a filter byte, undoes the
 * filters from the top row down, and writes colours into a texture flipped vertically. Encoding
 * goes the other way but emits a single form: 8-bit RGBA with unfiltered rows and one data chunk.
 * The methods are static and share only the constant signature, so a call leaves nothing behind
 * for the next.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Rendering;

/// <summary>
/// Reads and writes PNG images as CPU textures (8-bit grey, grey + alpha, RGB or RGBA, not
/// interlaced), so fonts and glyph strips load without a GPU. Texture row 0 is the image's bottom row.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Loads <paramref name="path"/>; throws <see cref="InvalidDataException"/> for a file it cannot read.</summary>
    public static Texture2D Load(string path, FilterMode filter = FilterMode.Point, WrapMode wrap = WrapMode.Clamp)
    {
        Texture2D t = Decode(File.ReadAllBytes(path), filter, wrap);
        t.Name = Path.GetFileName(path);
        return t;
    }

    public static Texture2D Decode(byte[] data, FilterMode filter = FilterMode.Point, WrapMode wrap = WrapMode.Clamp)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        int pos = 8, width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, so 12 bytes is the
        // smallest one. The length counts the body alone, which is why the step to the next chunk
        // is 12 + len.
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (len < 0 || pos + 12 + len > data.Length)
            {
                throw new InvalidDataException("truncated PNG chunk");
            }
            ReadOnlySpan<byte> body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                if (depth != 8 || body[12] != 0 || colorType is not (0 or 2 or 4 or 6))
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced grey or RGB(A) PNG files are supported");
                }
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so the bodies are joined
                // here and inflated only after the loop.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            pos += 12 + len;
        }
        // Also catches a file without an IHDR chunk, whose size is still 0. The upper limit keeps
        // the buffer size below within an int: 16384 × 4 + 1 = 65537 bytes per row, times 16384
        // rows, is about 1.07 billion.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new InvalidDataException("PNG has no usable size");
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = width * channels;
        // The extra byte in each row holds its filter type.
        byte[] raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, so it repeats until the buffer is
                // full; 0 means the stream ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new InvalidDataException("PNG image data is truncated");
                }
                read += n;
            }
        }
        var tex = new Texture2D(width, height, filter, wrap);
        // Starts as zeros, which is what the filters expect above the first row. After each row
        // the two buffers swap, so this one then holds the restored row above.
        byte[] prev = new byte[stride];
        byte[] cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(f, cur, prev, channels);
            // PNG stores the top row first: with height 4, file row 0 becomes texture row 3.
            int ty = height - 1 - y;
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                Color c = channels switch
                {
                    1 => new Color(cur[i] / 255f, cur[i] / 255f, cur[i] / 255f, 1f),
                    2 => new Color(cur[i] / 255f, cur[i] / 255f, cur[i] / 255f, cur[i + 1] / 255f),
                    3 => new Color(cur[i] / 255f, cur[i + 1] / 255f, cur[i + 2] / 255f, 1f),
                    _ => new Color(cur[i] / 255f, cur[i + 1] / 255f, cur[i + 2] / 255f, cur[i + 3] / 255f),
                };
                tex.SetPixel(x, ty, c);
            }
            (prev, cur) = (cur, prev);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Restores one row in place. It must run left to right, because a is read from bytes of cur
    /// that are already restored. bpp is bytes per pixel, so a, b and c are the same channel of the
    /// left, upper and upper-left pixels, with 0 beyond the left edge.
    /// </summary>
    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("bad PNG filter"),
            };
            // The sum wraps modulo 256, as the filters require: 200 + 100 gives 44.
            cur[i] = (byte)(cur[i] + add);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b; this order must
    /// match the encoder's. For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2
    /// and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : (pb <= pc ? b : c);
    }

    /// <summary>Writes an RGBA PNG of <paramref name="texture"/> (row 0 at the bottom).</summary>
    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        byte[] raw = new byte[(w * 4 + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int row = y * (w * 4 + 1);
            for (int x = 0; x < w; x++)
            {
                Color c = texture.GetPixel(x, h - 1 - y);
                // Skips the row's first byte, which stays 0 and so marks the row as unfiltered.
                int i = row + 1 + x * 4;
                raw[i] = ToByte(c.R);
                raw[i + 1] = ToByte(c.G);
                raw[i + 2] = ToByte(c.B);
                raw[i + 3] = ToByte(c.A);
            }
        }
        using var ms = new MemoryStream();
        ms.Write(Signature);
        byte[] ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6 (RGBA); the last three bytes stay 0 for standard
        // compression, standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(ms, "IHDR", ihdr);
        using (var zs = new MemoryStream())
        {
            // Must be disposed before ToArray, since disposal writes the last compressed bytes and
            // the checksum.
            using (var z = new ZLibStream(zs, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }
            WriteChunk(ms, "IDAT", zs.ToArray());
        }
        WriteChunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Inverts the division by 255 in Decode, so 8-bit values survive a round trip; values outside
    /// 0 to 1 are clamped.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        byte[] t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(body);
        // The CRC covers type and body but not the length, whose buffer is reused to write it.
        uint crc = Crc(t, body);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>
    /// Bitwise CRC-32 over a followed by b, as if they were one array. The register starts with all
    /// bits set and is inverted at the end, as PNG requires.
    /// </summary>
    private static uint Crc(byte[] a, byte[] b)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte[] part in new[] { a, b })
        {
            foreach (byte x in part)
            {
                c ^= x;
                for (int k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
                }
            }
        }
        return ~c;
    }
}
