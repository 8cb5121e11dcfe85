/*
 * Builds a complete WAV file in memory: a 44-byte header, then the samples as little-endian 16-bit
 * integers. Encode touches no disk. SampleRate also serves the synthesis code, which uses it to
 * turn seconds into sample counts.
 */
using System.Buffers.Binary;

namespace Velmoran.Art;

/// <summary>Mono 16-bit PCM WAV at 44100 Hz: the one format every sound of the game uses.</summary>
internal static class WavFile
{
    public const int SampleRate = 44100;
    private const int BytesPerSample = 2;

    /// <summary>The file's bytes for samples in [-1, 1]; louder samples are clipped.</summary>
    public static byte[] Encode(float[] samples)
    {
        var dataBytes = samples.Length * BytesPerSample;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44: 100 samples make
        // 200 data bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping must come before the cast, which could not hold larger values. Scaling by
            // 32767 keeps both sides even: -1 gives -32767 and 1 gives 32767.
            var value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * BytesPerSample))..], value);
        }

        return bytes;
    }
}
