/*
 * Converts pictures between PNG bytes and an in-memory RGBA array, and measures how much a picture
 * varies. Decoding gathers the chunks in one pass, inflates the joined IDAT bytes, then undoes the
 * row filters from top to bottom while widening each pixel to four bytes. Encoding emits only
 * 8-bit RGBA with unfiltered rows, whatever format a picture was read from. The signature and CRC
 * table are the only shared state, and both are just read once initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RampCity.Engine;

/// <summary>An 8-bit RGBA picture in memory, rows from the top.</summary>
public sealed class RgbaImage
{
    /// <summary>
    /// A given array is kept by reference, so the caller and the image share it; it must hold width
    /// * height * 4 bytes. Without one the picture starts as transparent black.
    /// </summary>
    public RgbaImage(int width, int height, byte[]? pixels = null)
    {
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public void Set(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        // The cast turns negatives into huge values (-1 becomes 4294967295), so one comparison per
        // axis rejects both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Mean of the per-pixel luminance variance; near 0 for a blank or single-colour picture.</summary>
    public double LuminanceVariance()
    {
        double sum = 0, sumSq = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double l = 0.299 * Pixels[i * 4] + 0.587 * Pixels[i * 4 + 1] + 0.114 * Pixels[i * 4 + 2];
            sum += l; sumSq += l * l;
        }
        double mean = sum / Math.Max(1, n);
        // Mean of squares minus square of mean: one black and one white pixel give 32512.5 -
        // 16256.25 = 16256.25. Max(1, n) avoids dividing by zero on an empty picture.
        return sumSq / Math.Max(1, n) - mean * mean;
    }

    /// <summary>Number of distinct colours, counted on a 5-bit-per-channel grid.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Dropping the low three bits merges near shades, so 0 to 7 count as one value; alpha is
        // ignored.
        for (int i = 0; i < Pixels.Length; i += 4)
            seen.Add((Pixels[i] >> 3) << 10 | (Pixels[i + 1] >> 3) << 5 | (Pixels[i + 2] >> 3));
        return seen.Count;
    }
}

/// <summary>Reads and writes PNG files (8-bit greyscale, RGB and RGBA, palette; no interlacing).</summary>
public static class Png
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static RgbaImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static RgbaImage Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, bitDepth = 0, colourType = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, hence 12 + len per
        // step.
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (len < 0 || pos + 12 + len > data.Length) throw new InvalidDataException("truncated PNG chunk");
            var body = data.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colourType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("interlaced PNG is not supported");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                // One zlib stream may be split over several IDAT chunks, so they are joined before
                // inflating.
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + len;
            if (type == "IEND") break;
        }
        // A file without IHDR still has width 0 and stops here. The upper bound keeps the buffer
        // sizes within int: 16384 * 16384 * 4 is 2^30.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException("bad PNG size");
        if (bitDepth != 8) throw new InvalidDataException("only 8-bit PNG is supported");
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("unknown PNG colour type") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries one extra leading byte, its filter type.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            // Read may return fewer bytes than asked for, so only 0 means the stream ended early.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("truncated PNG data");
            read += n;
        }
        // PNG filters treat the row above the first as zeros. The two buffers swap after each row,
        // so prev holds the unfiltered bytes.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var img = new RgbaImage(width, height);
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                switch (colourType)
                {
                    case 0: img.Pixels[o] = img.Pixels[o + 1] = img.Pixels[o + 2] = cur[s]; img.Pixels[o + 3] = 255; break;
                    case 4: img.Pixels[o] = img.Pixels[o + 1] = img.Pixels[o + 2] = cur[s]; img.Pixels[o + 3] = cur[s + 1]; break;
                    case 2: img.Pixels[o] = cur[s]; img.Pixels[o + 1] = cur[s + 1]; img.Pixels[o + 2] = cur[s + 2]; img.Pixels[o + 3] = 255; break;
                    case 6: Array.Copy(cur, s, img.Pixels, o, 4); break;
                    case 3:
                        int idx = cur[s];
                        if (palette == null || idx * 3 + 2 >= palette.Length) throw new InvalidDataException("bad PNG palette");
                        img.Pixels[o] = palette[idx * 3]; img.Pixels[o + 1] = palette[idx * 3 + 1]; img.Pixels[o + 2] = palette[idx * 3 + 2];
                        // tRNS may list fewer entries than the palette; the remaining colours are
                        // opaque.
                        img.Pixels[o + 3] = paletteAlpha != null && idx < paletteAlpha.Length ? paletteAlpha[idx] : (byte)255;
                        break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    /// <summary>
    /// Works in place from left to right, because a must already be restored when the next pixel
    /// needs it. Sums wrap at 256: with filter 1 and bpp 1, bytes 250, 10 become 250, 4.
    /// </summary>
    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("bad PNG filter"),
            };
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, with ties going to a, then b, as the format
        // requires. For a=10, b=20, c=12, p is 18 and the distances are 8, 2 and 6, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static void Write(string path, RgbaImage img)
    {
        // The full path gives even a bare file name a directory to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(img));
    }

    public static byte[] Encode(RgbaImage img)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, img.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], img.Height);
        // Depth 8, colour type 6 (RGBA), then default compression and filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);
        using (var comp = new MemoryStream())
        {
            // Must be disposed before comp is read, since that flushes the last compressed bytes;
            // leaveOpen keeps comp usable.
            using (var z = new ZLibStream(comp, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = img.Width * 4;
                for (int y = 0; y < img.Height; y++)
                {
                    z.WriteByte(0);
                    z.Write(img.Pixels, y * stride, stride);
                }
            }
            WriteChunk(ms, "IDAT", comp.ToArray());
        }
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(body);
        // The CRC covers type and body but not the length, so it is chained over two spans and
        // inverted only at the end.
        uint crc = Crc(head[4..], 0xFFFFFFFFu);
        crc = Crc(body, crc) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    static readonly uint[] crcTable = BuildCrc();

    static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts with the reflected CRC-32 polynomial; for n = 128, seven shifts leave 1
            // and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
