/*
 * Decodes a PNG in three stages: it walks the chunks to read the header and collect the image
 * data, inflates that data, then undoes the row filters and widens each pixel to four bytes. Rows
 * come out top first. A wrong signature, a cut chunk, too little image data or an unknown filter
 * throws InvalidDataException; a pixel format it does not handle throws NotSupportedException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Castrovar.Desktop.Tests;

/// <summary>Reads 8-bit RGB or RGBA, non-interlaced PNG files into RGBA bytes (enough for the program's screenshots).</summary>
public static class TinyPng
{
    public sealed record Image(int Width, int Height, byte[] Rgba);

    public static Image Decode(byte[] file)
    {
        ReadOnlySpan<byte> sig = stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // A PNG may spread its image over several IDAT chunks that together form one zlib stream,
        // so they are joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The 12 bytes around the data are length, type and checksum, four each. The checksum
            // is skipped and not compared.
            if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException("truncated chunk " + type);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                    throw new NotSupportedException($"only 8-bit RGB/RGBA non-interlaced PNG (depth {depth}, colour {colour}, interlace {interlace})");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no IHDR");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Bytes of pixels in a row. In the raw data each row has one filter byte in front: a 2 x 2
        // RGB image has a stride of 6 and 14 raw bytes.
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        // Read may return less than was asked for, so it is repeated until the buffer is full or
        // the stream ends.
        int read = 0, n;
        while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
        if (read != raw.Length) throw new InvalidDataException("image data too short");

        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // change places after every row.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, above, and above left, or 0 outside
                // the image. The row is decoded in place from left to right, so cur[i - channels]
                // already holds its final value.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // Filters add modulo 256, which the cast to byte gives: 250 + 10 becomes 4.
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad filter " + filter),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels]; rgba[o + 1] = cur[x * channels + 1]; rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Image(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 10, b 20, c 12
    /// the target is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
