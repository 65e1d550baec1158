/*
 * Picks a header layout by file extension and divides the amount of sound by its rate. Null means
 * the length is unknown: another extension, a short or odd header, or a file that can't be opened
 * or read.
 */
using System.Buffers.Binary;

namespace Busline.Desktop.Audio;

/// <summary>Reads how long a sound file plays from its header, without decoding it.</summary>
public static class ClipFile
{
    public static float? LengthSeconds(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[44];
            using var f = File.OpenRead(path);
            int n = f.Read(head);
            if (path.EndsWith(".qoa", StringComparison.OrdinalIgnoreCase))
            {
                // file header: "qoaf" and the sample count; the first frame header holds the rate
                if (n < 16 || BinaryPrimitives.ReadUInt32BigEndian(head) != 0x716f6166) return null;
                // Samples are counted per channel, so the channel count in byte 8 isn't needed:
                // 88,200 at 44,100 Hz is 2 s.
                uint samples = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
                int rate = (head[9] << 16) | (head[10] << 8) | head[11];
                return rate > 0 ? (float)samples / rate : null;
            }
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                if (n < 44) return null;
                int channels = BinaryPrimitives.ReadInt16LittleEndian(head[22..]);
                int rate = BinaryPrimitives.ReadInt32LittleEndian(head[24..]);
                int bits = BinaryPrimitives.ReadInt16LittleEndian(head[34..]);
                long data = f.Length - 44;
                // Widened to long before multiplying so large header values don't overflow an int.
                // 44,100 Hz, 2 channels and 16 bits give 176,400 bytes a second.
                long bytesPerSecond = (long)rate * channels * bits / 8;
                return bytesPerSecond > 0 ? (float)data / bytesPerSecond : null;
            }
            return null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
