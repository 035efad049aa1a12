/*
 * Packs interleaved samples into QOA bytes and unpacks them again. Encode rounds to 16 bits, cuts
 * the sound into frames of up to 5120 samples per channel and tries all 16 scale factors on each
 * slice, keeping the one with the least error. Encode and Decode run the same Lms predictor and
 * Dequant table on reconstructed samples, so both sides stay in step. Each frame begins with the
 * filter state of every channel, and its slices then alternate between channels. Changing the
 * arithmetic in Predict, Update or BuildDequant changes how existing files decode.
 */
using System.Buffers.Binary;

namespace BeetleSummer.SoundGen.Dsp;

/// <summary>
/// The "Quite OK Audio" format (QOA), which the game's audio layer plays directly: 16-bit PCM predicted by a
/// small sign-sign LMS filter per channel and coded as 3-bit residuals with one of 16 scale factors per slice
/// of 20 samples, about 3.2 bits per sample. The music is stored this way, a fifth of the size of WAV.
/// Integer arithmetic only, and every choice is made in a fixed order, so an encode is the same byte for
/// byte on every machine.
/// </summary>
internal static class Qoa
{
    private const int SliceLen = 20, SlicesPerFrame = 256, FrameLen = SliceLen * SlicesPerFrame, LmsLen = 4;

    // round((s + 1) ^ 2.75), written out so no floating-point power is involved.
    private static readonly int[] ScaleFactors = [1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048];
    /// <summary>
    /// Each entry is 65536 / sf rounded up, so Div can multiply and shift; for 7 it is 9363. Static
    /// fields initialise in textual order, so ScaleFactors must stay above this line.
    /// </summary>
    private static readonly int[] Reciprocals = [.. ScaleFactors.Select(sf => ((1 << 16) + sf - 1) / sf)];
    /// <summary>
    /// Indexed by the scaled residual, −8..8, plus 8. Even codes stand for positive steps and odd
    /// ones for negative, matching DequantSteps: +3 gives code 2 (2.5) and −3 gives code 3 (−2.5).
    /// </summary>
    private static readonly int[] QuantTab = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];
    private static readonly double[] DequantSteps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];
    /// <summary>
    /// Must stay below ScaleFactors and DequantSteps, which BuildDequant reads during static
    /// initialisation.
    /// </summary>
    private static readonly int[,] Dequant = BuildDequant();

    private static int[,] BuildDequant()
    {
        var t = new int[16, 8];
        for (int s = 0; s < 16; s++)
        {
            for (int q = 0; q < 8; q++)
            {
                // Rounding away from zero keeps each pair symmetric: 21 × 2.5 = 52.5 becomes 53
                // and its partner −53, where the default rounding to even would give 52.
                t[s, q] = (int)Math.Round(ScaleFactors[s] * DequantSteps[q], MidpointRounding.AwayFromZero);
            }
        }
        return t;
    }

    /// <summary>
    /// A struct on purpose of use: plain assignment copies the whole filter, which lets Encode try
    /// a scale factor on a copy and throw it away. H3 is the newest sample, H0 the oldest.
    /// </summary>
    private struct Lms
    {
        public int H0, H1, H2, H3, W0, W1, W2, W3;

        /// <summary>
        /// With 13 fraction bits these weights are −1 and 2, so the first guesses continue a
        /// straight line: H2 = 100 and H3 = 110 predict 120.
        /// </summary>
        public static Lms Start() => new() { W2 = -(1 << 13), W3 = 1 << 14 };

        public readonly int Predict() => ((W0 * H0) + (W1 * H1) + (W2 * H2) + (W3 * H3)) >> 13;

        public void Update(int sample, int residual)
        {
            // The shift rounds down, so a residual of 5 gives 0 but −5 gives −1. Each weight moves
            // by this step according to the sign of its own history sample, so the weights must
            // change before the history shifts.
            int delta = residual >> 4;
            W0 += H0 < 0 ? -delta : delta;
            W1 += H1 < 0 ? -delta : delta;
            W2 += H2 < 0 ? -delta : delta;
            W3 += H3 < 0 ? -delta : delta;
            H0 = H1;
            H1 = H2;
            H2 = H3;
            H3 = sample;
        }
    }

    private static int Div(int v, int sf)
    {
        // The product needs 64 bits, because a residual above 32767 times 65536 would overflow an
        // int.
        int n = (int)((((long)v * Reciprocals[sf]) + (1 << 15)) >> 16);
        // A nonzero value that rounded to 0 is pushed to ±1 so that its sign survives: 3 with
        // factor 7 rounds to 0 and returns 1, −3 returns −1.
        return n + Math.Sign(v) - Math.Sign(n);
    }

    private static int ClampS16(int v) => Math.Clamp(v, short.MinValue, short.MaxValue);

    /// <summary>Quantises [−1, 1] to 16 bits (round to nearest) and encodes; <paramref name="interleaved"/> holds
    /// <paramref name="channels"/> samples per frame.</summary>
    public static byte[] Encode(double[] interleaved, int channels, int sampleRate)
    {
        int frames = interleaved.Length / channels;
        var pcm = new short[interleaved.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(interleaved[i] * 32767), -32768, 32767);
        }
        using var o = new MemoryStream();
        var w = new byte[8];
        void U64(ulong v)
        {
            BinaryPrimitives.WriteUInt64BigEndian(w, v);
            o.Write(w);
        }
        // File header: the magic that Decode checks, then the sample count per channel.
        U64((0x716f6166UL << 32) | (ulong)(uint)frames);
        var lms = new Lms[channels];
        for (int c = 0; c < channels; c++)
        {
            lms[c] = Lms.Start();
        }
        for (int start = 0; start < frames; start += FrameLen)
        {
            int len = Math.Min(FrameLen, frames - start);
            int slices = (len + SliceLen - 1) / SliceLen;
            // Frame size in bytes: header, 16 bytes of filter state per channel, and 8 bytes per
            // slice. A full stereo frame is 8 + 32 + 4096 = 4136.
            int size = 8 + (LmsLen * 4 * channels) + (8 * slices * channels);
            U64(((ulong)(uint)channels << 56) | ((ulong)(uint)sampleRate << 32) | ((ulong)(uint)len << 16) | (uint)size);
            for (int c = 0; c < channels; c++)
            {
                // The state is written before any slice of the frame is coded, since Decode
                // reloads its filters from here. Pack keeps only the low 16 bits of each value.
                var l = lms[c];
                U64(Pack(l.H0, l.H1, l.H2, l.H3));
                U64(Pack(l.W0, l.W1, l.W2, l.W3));
            }
            for (int s0 = 0; s0 < len; s0 += SliceLen)
            {
                int sliceLen = Math.Min(SliceLen, len - s0);
                for (int c = 0; c < channels; c++)
                {
                    ulong best = 0, bestError = ulong.MaxValue;
                    Lms bestLms = lms[c];
                    // Every scale factor is tried in order 0..15; the first with the least error wins.
                    for (int sf = 0; sf < 16; sf++)
                    {
                        // Each trial restarts from the channel's state before this slice.
                        var l = lms[c];
                        ulong slice = (ulong)sf, error = 0;
                        for (int k = 0; k < sliceLen; k++)
                        {
                            int sample = pcm[((start + s0 + k) * channels) + c];
                            int predicted = l.Predict();
                            int residual = sample - predicted;
                            int q = QuantTab[Math.Clamp(Div(residual, sf), -8, 8) + 8];
                            int dq = Dequant[sf, q];
                            int rec = ClampS16(predicted + dq);
                            // Large weights add to the error, which steers the choice away from
                            // filters that grow beyond 16 bits. The starting weights give 1280 −
                            // 2303, below zero, so they cost nothing.
                            long wp = ((((long)l.W0 * l.W0) + ((long)l.W1 * l.W1) + ((long)l.W2 * l.W2) + ((long)l.W3 * l.W3)) >> 18) - 0x8ff;
                            long penalty = wp < 0 ? 0 : wp;
                            long e = sample - rec;
                            error += (ulong)((e * e) + (penalty * penalty));
                            // The error only grows, so this trial can no longer win; its
                            // half-built slice is discarded below.
                            if (error >= bestError)
                            {
                                break;
                            }
                            // The filter learns from the reconstructed sample, not the true one,
                            // because that is all Decode will have.
                            l.Update(rec, dq);
                            slice = (slice << 3) | (uint)q;
                        }
                        if (error < bestError)
                        {
                            bestError = error;
                            // A short last slice is moved up so its scale factor still lands in
                            // the top 4 bits; 5 samples shift by 45.
                            best = slice << ((SliceLen - sliceLen) * 3);
                            bestLms = l;
                        }
                    }
                    lms[c] = bestLms;
                    U64(best);
                }
            }
        }
        return o.ToArray();
    }

    private static ulong Pack(int a, int b, int c, int d) =>
        ((ulong)(ushort)(short)a << 48) | ((ulong)(ushort)(short)b << 32) | ((ulong)(ushort)(short)c << 16) | (ushort)(short)d;

    /// <summary>Decodes a QOA file to its sample rate, channel count and interleaved 16-bit samples.</summary>
    public static (int SampleRate, int Channels, short[] Samples) Decode(byte[] bytes)
    {
        var s = bytes.AsSpan();
        if (s.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(s) != 0x716f6166)
        {
            throw new InvalidDataException("not a QOA file");
        }
        int total = (int)BinaryPrimitives.ReadUInt32BigEndian(s[4..]);
        // Channel count and rate are taken from the first frame's header; later headers supply
        // only their length.
        int pos = 8, channels = s[8], rate = (s[9] << 16) | (s[10] << 8) | s[11];
        var outp = new short[total * channels];
        int done = 0;
        var lms = new Lms[channels];
        // If the data ends at a frame boundary before the total is reached, the rest of the output
        // stays zero.
        while (done < total && pos + 8 <= s.Length)
        {
            ulong head = BinaryPrimitives.ReadUInt64BigEndian(s[pos..]);
            pos += 8;
            int len = (int)((head >> 16) & 0xffff);
            for (int c = 0; c < channels; c++)
            {
                ulong h = BinaryPrimitives.ReadUInt64BigEndian(s[pos..]);
                ulong wt = BinaryPrimitives.ReadUInt64BigEndian(s[(pos + 8)..]);
                pos += 16;
                lms[c] = new Lms
                {
                    H0 = (short)(h >> 48), H1 = (short)(h >> 32), H2 = (short)(h >> 16), H3 = (short)h,
                    W0 = (short)(wt >> 48), W1 = (short)(wt >> 32), W2 = (short)(wt >> 16), W3 = (short)wt,
                };
            }
            for (int s0 = 0; s0 < len; s0 += SliceLen)
            {
                for (int c = 0; c < channels; c++)
                {
                    ulong slice = BinaryPrimitives.ReadUInt64BigEndian(s[pos..]);
                    pos += 8;
                    int sf = (int)(slice >> 60);
                    for (int k = 0; k < Math.Min(SliceLen, len - s0); k++)
                    {
                        // Codes run from the top down, after the 4-bit scale factor: sample 0 sits
                        // at bit 57 and sample 19 at bit 0.
                        int q = (int)((slice >> (57 - (3 * k))) & 7);
                        int predicted = lms[c].Predict();
                        int dq = Dequant[sf, q];
                        int rec = ClampS16(predicted + dq);
                        lms[c].Update(rec, dq);
                        outp[((done + s0 + k) * channels) + c] = (short)rec;
                    }
                }
            }
            done += len;
        }
        return (rate, channels, outp);
    }
}
