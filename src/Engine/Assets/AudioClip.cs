using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>Encoded sound data (WAV, OGG or MP3) with its length; the audio backend decodes it when it plays.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(byte[] data, string format, float lengthSeconds = -1)
    {
        Data = data;
        Format = format.TrimStart('.').ToLowerInvariant();
        Length = lengthSeconds >= 0 ? lengthSeconds : Format == "wav" ? WavLength(data) : 0f;
    }

    public byte[] Data { get; }

    /// <summary>File format without the dot: "wav", "ogg" or "mp3".</summary>
    public string Format { get; }

    /// <summary>Seconds of sound (0 when unknown).</summary>
    public float Length { get; }

    /// <summary>Seconds of a RIFF/WAVE file from its byte rate and data size; 0 when the header cannot be read.</summary>
    public static float WavLength(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0f;
        var byteRate = 0u;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 12 <= wav.Length)
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(body + 8, 4));
            else if (id.SequenceEqual("data"u8))
                return byteRate == 0 ? 0f : (float)(Math.Min(size, (uint)(wav.Length - body)) / (double)byteRate);
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        return 0f;
    }
}
