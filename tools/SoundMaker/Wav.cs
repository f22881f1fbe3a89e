/*
 * Converts between 16-bit samples and the bytes of a WAVE file, holding no state between calls.
 * Encoding writes one fixed layout, a 44-byte header followed directly by the samples, while
 * decoding accepts other layouts by stepping from chunk to chunk until it reaches the sample data.
 * Both treat multichannel samples as one flat, interleaved array.
 */
using System.Buffers.Binary;

namespace Tessaro.SoundMaker;

/// <summary>16-bit PCM RIFF/WAVE files.</summary>
public static class Wav
{
    public const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        // Counts samples across all channels together, so the channel count must not be multiplied
        // in again here.
        int dataSize = samples.Length * 2;
        var b = new byte[HeaderSize + dataSize];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8 bytes of id and length: 100 samples give 200 data
        // bytes, 236 here and a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);                      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));     // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);                      // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], samples[i]);
        return b;
    }

    public sealed record Decoded(int SampleRate, int Channels, short[] Samples);

    /// <summary>Reads a 16-bit PCM file (walks the chunks, so extra chunks are skipped).</summary>
    public static Decoded Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF/WAVE file.");
        int pos = 12, sampleRate = 0, channels = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            // Clamping to the bytes left lets a data chunk cut short by the end of the file still
            // yield the samples present.
            var body = file.Slice(pos + 8, Math.Min(size, file.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1 || BinaryPrimitives.ReadInt16LittleEndian(body[14..]) != 16)
                    throw new InvalidDataException("Only 16-bit PCM is supported.");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before fmt chunk.");
                // Integer division drops an odd last byte, which cannot form a sample.
                var samples = new short[body.Length / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return new Decoded(sampleRate, channels, samples);
            }
            // Chunks are padded to an even length that the size field omits: size 5 advances 8 + 5
            // + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("No data chunk.");
    }
}
