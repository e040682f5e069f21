/*
 * Turns the bytes of a WAV into numbers a sound test can assert on. FirstChannel walks the chunks,
 * takes the layout from "fmt " and returns the samples of the first channel with the rate.
 * PitchOfLoudPart takes those two results and estimates a frequency, or gives 0 when there is too
 * little signal.
 */
using System.Buffers.Binary;

namespace CuddleClinic.Desktop.Tests.Audio;

/// <summary>Reads the first channel of a 16-bit or float WAV, enough to check what a mix holds.</summary>
internal static class WavReader
{
    /// <summary>
    /// Needs "fmt " ahead of "data", because the frame size comes from it. It returns at the first
    /// data chunk.
    /// </summary>
    public static (float[] Samples, int Rate) FirstChannel(byte[] file)
    {
        // Chunks start at byte 12, after the RIFF tag, the size and the WAVE tag.
        int channels = 0, rate = 0, bits = 0, format = 0, pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(file, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(pos + 4));
            var body = pos + 8;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 14));
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the subformat at offset 24; hence at least 26 bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                // A mix still being written may claim more than the file holds.
                var length = Math.Min(size < 0 ? int.MaxValue : size, file.Length - body);
                // Bytes for one sample on all channels: 2 channels of 16 bits make 4.
                var frame = channels * bits / 8;
                // Whole division drops an incomplete last frame.
                var n = length / frame;
                var samples = new float[n];
                for (var i = 0; i < n; i++)
                {
                    var at = body + i * frame;
                    // Integers are scaled to -1..1: a 16-bit -16384 gives -0.5. 8-bit samples are
                    // unsigned around 128, so 192 gives 0.5.
                    samples[i] = bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(at)) / 32768f
                        : format == 3 ? BinaryPrimitives.ReadSingleLittleEndian(file.AsSpan(at))
                        : bits == 8 ? (file[at] - 128) / 128f
                        : BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at)) / 2147483648f;
                }
                return (samples, rate);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 bytes.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in the WAV");
    }

    /// <summary>Frequency from the rising zero crossings of the loud stretch.</summary>
    public static double PitchOfLoudPart(float[] s, int rate)
    {
        var first = Array.FindIndex(s, v => Math.Abs(v) > 0.05f);
        var last = Array.FindLastIndex(s, v => Math.Abs(v) > 0.05f);
        if (first < 0 || last <= first) return 0;
        int crossings = 0, firstCross = -1, lastCross = -1;
        for (var i = first + 1; i <= last; i++)
        {
            // Only rising crossings count, so a plain tone gives one per period.
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                crossings++;
                if (firstCross < 0) firstCross = i;
                lastCross = i;
            }
        }
        // N crossings span N - 1 periods. Crossings at 100, 200 and 300 at a rate of 48000 give 2
        // * 48000 / 200 = 480 Hz.
        return crossings < 2 ? 0 : (crossings - 1) * (double)rate / (lastCross - firstCross);
    }
}
