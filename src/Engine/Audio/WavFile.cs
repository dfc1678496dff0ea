/*
 * Converts between float samples and WAV bytes in one fixed layout: a 44-byte header, then two
 * little-endian bytes per sample. Encode writes the header fields at fixed offsets and Decode
 * reads the same offsets back instead of searching for chunks, so a layout change must be made in
 * both. Neither method keeps state between calls.
 */
using System.Buffers.Binary;

namespace Zovanteer.Engine.Audio;

/// <summary>Writes and reads mono 16-bit PCM WAV data.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    /// <summary>The WAV bytes of mono samples in −1..1 (values outside are clamped).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, which are the tag and this field: 44 − 8 =
        // 36, plus the data. Three samples give 42 in a 50-byte result.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps the result within −32767..32767, so the cast cannot overflow;
            // 0.5 becomes 16383.5, which rounds to the even 16384. Decode divides by the same
            // factor.
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }

    /// <summary>Reads mono 16-bit PCM WAV bytes back into samples and their rate.</summary>
    /// <exception cref="InvalidDataException">The bytes are not mono 16-bit PCM WAV.</exception>
    public static (float[] Samples, int SampleRate) Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderSize || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file.");
        if (BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16)
            throw new InvalidDataException("Only mono 16-bit PCM WAV is read.");
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        if (dataBytes < 0 || HeaderSize + dataBytes > bytes.Length) throw new InvalidDataException("The WAV data is cut short.");
        // Integer division drops an odd last byte: 5 data bytes give 2 samples.
        var samples = new float[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(HeaderSize + i * 2)..]) / (float)short.MaxValue;
        return (samples, rate);
    }
}
