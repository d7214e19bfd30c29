/*
 * Builds the bytes of small sound files in memory, so that tests need no assets. Wav writes a
 * complete file, and Clip wraps it as an AudioClip; Ogg and Mp3 write only the headers and sizes
 * from which a length can be read, with no decodable sound.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Small sound files made in code: silent PCM WAV, and header-only OGG and MP3 streams.</summary>
public static class TestSounds
{
    public static byte[] Wav(double seconds, int rate = 8000, int channels = 1, int bits = 16)
    {
        var frames = (int)Math.Round(seconds * rate);
        var block = channels * bits / 8;
        var dataSize = frames * block;
        var b = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: the 44-byte header minus 8 is 36, plus
        // the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataSize);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * block);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)block);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize);
        // 8-bit WAV samples are unsigned with their midpoint at 128, so zeros would not be
        // silence. Wider samples are signed, and the array is zero already.
        if (bits == 8) b.AsSpan(44).Fill(128);
        return b;
    }

    public static AudioClip Clip(string name, double seconds, bool streamed = false) => AudioClip.FromBytes(name, Wav(seconds), streamed);

    /// <summary>An OGG stream: a Vorbis identification page, then a last page at <paramref name="frames"/>.</summary>
    public static byte[] Ogg(long frames, int rate, int channels)
    {
        var first = Page(0, 0, [1, .. "vorbis"u8, 0, 0, 0, 0, (byte)channels, .. Le32(rate), 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xB8, 1]);
        var last = Page(frames, 2, new byte[10]);
        return [.. first, .. last];

        static byte[] Page(long granule, int seq, byte[] packet)
        {
            // 27 fixed bytes plus a table of one segment length. A single entry describes a whole
            // packet only below 255 bytes; these have 30 and 10.
            var h = new byte[27 + 1];
            "OggS"u8.CopyTo(h);
            BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(18), seq);
            h[26] = 1;
            h[27] = (byte)packet.Length;
            return [.. h, .. packet];
        }

        static byte[] Le32(int v) { var a = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(a, v); return a; }
    }

    /// <summary>
    /// <paramref name="frames"/> MPEG frames with empty bodies. Header bytes 1 and 2: 0xFB 0x90 is MPEG-1 layer III
    /// 128 kbit/s 44.1 kHz; 0xF3 0x80 is MPEG-2 layer III 64 kbit/s 22.05 kHz.
    /// </summary>
    public static byte[] Mp3(int frames, byte b1 = 0xFB, byte b2 = 0x90, bool id3 = false)
    {
        // The version bits give 3 for 0xFB and 2 for 0xF3. Bit rate and sample rate follow from
        // them alone, so b2 has to match b1.
        var version = (b1 >> 3) & 3;
        var bitrate = version == 3 ? 128_000 : 64_000;
        var rate = version == 3 ? 44100 : 22050;
        // Integer division gives 417 bytes for MPEG-1 and 208 for MPEG-2, the frame lengths
        // without padding.
        var length = (version == 3 ? 144 : 72) * bitrate / rate;
        var list = new List<byte>();
        if (id3) list.AddRange([.. "ID3"u8, 3, 0, 0, 0, 0, 0, 20, .. new byte[20]]);
        for (var i = 0; i < frames; i++)
        {
            var f = new byte[length];
            f[0] = 0xFF; f[1] = b1; f[2] = b2; f[3] = 0xC4;
            list.AddRange(f);
        }
        list.AddRange("TAG"u8.ToArray());
        // With the three letters before it this makes the 128-byte tag that ends the file.
        list.AddRange(new byte[125]);
        return list.ToArray();
    }
}
