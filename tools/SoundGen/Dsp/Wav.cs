/*
 * Writes mono 16-bit WAV bytes and reads 16-bit ones back. Encode lays down a fixed 44-byte header
 * followed by the samples, while Decode walks the chunks in whatever order they come, skipping
 * unknown ones, and returns at the first data chunk. A file that isn't RIFF/WAVE, has another bit
 * depth or lacks a data chunk raises InvalidDataException.
 */
using System.Buffers.Binary;

namespace BeetleSummer.SoundGen.Dsp;

/// <summary>Minimal RIFF/WAVE PCM 16-bit: the one format the game loads for clips and music.</summary>
internal static class Wav
{
    /// <summary>Quantises [−1, 1] to 16-bit mono. Round-to-nearest, no dither: dither would only add noise
    /// to files that are mastered well above the quantisation floor.</summary>
    public static byte[] Encode(double[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 44 − 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            double v = Math.Round(samples[i] * 32767);
            // Clamping before the cast makes an overshoot flatten instead of wrap: 1.2 becomes
            // 39320, then 32767.
            short q = (short)Math.Clamp(v, -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], q);
        }
        return b;
    }

    /// <summary>Reads a 16-bit PCM file; returns the first channel as raw sample values.</summary>
    public static (int SampleRate, int Channels, short[] Samples) Decode(byte[] bytes)
    {
        var s = bytes.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }
        // Zero bits and channels mean no format chunk has been seen, so a data chunk that comes
        // first is rejected.
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            // A chunk that claims more bytes than remain is cut to what is there, so a truncated
            // recording still yields its samples.
            var body = s.Slice(pos + 8, Math.Min(size, s.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels < 1)
                {
                    throw new InvalidDataException($"unsupported format: {bits}-bit, {channels} channel(s)");
                }
                // Integer division drops an incomplete frame at the end.
                int frames = body.Length / (2 * channels);
                var outp = new short[frames];
                for (int i = 0; i < frames; i++)
                {
                    outp[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i * channels)..]);
                }
                // Channels reports the file's own count, although the array holds only the first
                // channel.
                return (rate, channels, outp);
            }
            // Chunks are padded to an even length: a 5-byte body advances 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
