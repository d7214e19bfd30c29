/*
 * Turns the raw bytes of a sound file into its playing figures without decoding any audio. TryRead
 * asks Detect for the format, then hands the same span to the one reader for it: the WAV reader
 * walks chunks, the OGG reader takes the first page and searches back for the last position, and
 * the MP3 reader adds up frames through Mp3Header. Each reader checks the remaining length before
 * it slices, and reports bad input as false with a short reason that AudioClip.FromBytes logs.
 * Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// What the headers of an encoded sound file say: format, channels, sample rate and length. Reads only headers
/// (and, for MP3, the frame headers), so it is cheap enough to run on every clip load.
/// </summary>
public readonly record struct AudioFileInfo(AudioFormat Format, int Channels, int SampleRate, long SampleFrames)
{
    /// <summary>
    /// The zero-rate guard covers default values and the empty info AudioClip builds for a failed
    /// clip. 22050 frames at 44100 Hz give 0.5 seconds.
    /// </summary>
    public double LengthSeconds => SampleRate > 0 ? (double)SampleFrames / SampleRate : 0;

    /// <summary>The format from the file's first bytes, or <see cref="AudioFormat.Unknown"/>.</summary>
    public static AudioFormat Detect(ReadOnlySpan<byte> data)
    {
        // Bytes 4 to 7 hold the RIFF size and are not compared, so a wrong size there does not
        // hide a WAV file.
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return AudioFormat.Ogg;
        if (data.Length >= 3 && data[..3].SequenceEqual("ID3"u8)) return AudioFormat.Mp3;
        // Tried last because a bare frame header is a far weaker sign than the text signatures
        // above. It catches MP3 files that start with audio instead of an ID3 tag.
        if (data.Length >= 4 && Mp3Header.TryParse(data, out _)) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    /// <summary>Reads the headers of <paramref name="data"/>; false with a reason when they are missing, cut short or unsupported.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        switch (Detect(data))
        {
            case AudioFormat.Wav: return TryReadWav(data, out info, out error);
            case AudioFormat.Ogg: return TryReadOgg(data, out info, out error);
            case AudioFormat.Mp3: return TryReadMp3(data, out info, out error);
            default:
                error = data.Length == 0 ? "the file is empty" : "not a WAV, OGG or MP3 file";
                return false;
        }
    }

    /// <summary>
    /// Walks the chunks from byte 12, just past the RIFF header Detect has matched. The format
    /// chunk must come before the data chunk, which ends the walk; other chunks are skipped by
    /// their size.
    /// </summary>
    private static bool TryReadWav(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) { error = "WAV format chunk is cut short"; return false; }
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                // A rate above the int range turns negative in this cast and is rejected by the
                // rate check below.
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 1 integer PCM, 3 float PCM, 0xFFFE extensible (PCM or float inside).
                if (tag is not (1 or 3 or 0xFFFE)) { error = $"WAV encoding {tag} is not PCM"; return false; }
                if (channels == 0 || rate <= 0 || bits is not (8 or 16 or 24 or 32)) { error = "WAV format chunk has impossible values"; return false; }
                // The frame count is divided by this, so a zero is replaced by the computed size:
                // 2 channels of 16 bits give 4 bytes a frame.
                if (blockAlign == 0) blockAlign = channels * bits / 8;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) { error = "WAV data comes before its format chunk"; return false; }
                // Writers that stream set the size to the maximum; what is there is what plays.
                var available = Math.Max(0, data.Length - body);
                var bytes = Math.Min((long)size, available);
                // The division drops a partial last frame: 1002 bytes at 4 bytes a frame count as
                // 250 frames.
                info = new AudioFileInfo(AudioFormat.Wav, channels, rate, bytes / blockAlign);
                error = "";
                return true;
            }
            // Chunks are padded to an even length, so a 5-byte body takes 6. The sum is a long
            // because size can be close to 4 GB; only a value within the data is cast back to int.
            var nextChunk = (long)body + size + (size & 1);
            if (nextChunk > data.Length) break;
            pos = (int)nextChunk;
        }
        error = channels == 0 ? "WAV file has no format chunk" : "WAV file has no data chunk";
        return false;
    }

    private static bool TryReadOgg(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        // First page: header of 27 bytes, the segment table, then the identification packet.
        if (data.Length < 28) { error = "OGG file is cut short"; return false; }
        int segments = data[26];
        // The segment table has one byte per segment, so with one segment the packet starts at
        // byte 28. The 16 bytes checked next reach to the end of the sample rate.
        var packet = 27 + segments;
        if (packet + 16 > data.Length) { error = "OGG file is cut short"; return false; }
        var id = data.Slice(packet, 7);
        if (!(id[0] == 1 && id[1..].SequenceEqual("vorbis"u8))) { error = "OGG file does not hold Vorbis audio"; return false; }
        int channels = data[packet + 11];
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        if (channels == 0 || rate <= 0) { error = "OGG Vorbis header has impossible values"; return false; }

        // The last page's granule position is the number of sample frames in the stream.
        long granule = -1;
        // Runs backwards so that the first match is the last page, starting where a 27-byte page
        // header still fits. Pages with a negative position are passed over, as -1 marks a page on
        // which no packet ends.
        for (var p = data.Length - 27; p >= 0; p--)
        {
            if (data[p] != (byte)'O' || !data.Slice(p, 4).SequenceEqual("OggS"u8) || data[p + 4] != 0) continue;
            var g = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(p + 6, 8));
            if (g >= 0) { granule = g; break; }
        }
        if (granule < 0) { error = "OGG file has no page with a sample position"; return false; }
        info = new AudioFileInfo(AudioFormat.Ogg, channels, rate, granule);
        error = "";
        return true;
    }

    private static bool TryReadMp3(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        var pos = 0;
        while (pos + 10 <= data.Length && data.Slice(pos, 3).SequenceEqual("ID3"u8))
        {
            // The tag size is stored as four 7-bit groups, highest first: bytes 0, 0, 2, 1 mean 2
            // * 128 + 1 = 257. The 10-byte tag header is not included in it.
            var size = (data[pos + 6] & 0x7F) << 21 | (data[pos + 7] & 0x7F) << 14 | (data[pos + 8] & 0x7F) << 7 | (data[pos + 9] & 0x7F);
            var footer = (data[pos + 5] & 0x10) != 0 ? 10 : 0;
            pos += 10 + size + footer;
        }

        // Find the first frame whose successor (or the file's end) also lines up, so stray sync bits are not taken.
        var first = -1;
        Mp3Header head = default;
        // The search gives up 64 KB past the tags. A tag size that points beyond the data leaves
        // nothing to search and ends in the "no audio frames" error.
        for (var p = pos; p + 4 <= data.Length && p < pos + 64 * 1024; p++)
        {
            if (!Mp3Header.TryParse(data[p..], out var h)) continue;
            var next = p + h.FrameLength;
            if (next == data.Length || (next + 4 <= data.Length && Mp3Header.TryParse(data[next..], out var h2) && h2.SampleRate == h.SampleRate))
            {
                first = p;
                head = h;
                break;
            }
        }
        if (first < 0) { error = "MP3 file has no audio frames"; return false; }

        long samples = 0;
        var at = first;
        // Hops from frame to frame by length, so variable bitrates are counted correctly. It ends
        // at the first bytes that are no frame header, such as a trailing tag.
        while (at + 4 <= data.Length && Mp3Header.TryParse(data[at..], out var h))
        {
            if (at + h.FrameLength > data.Length) break; // a cut-off last frame does not play
            samples += h.SamplesPerFrame;
            at += h.FrameLength;
        }
        if (samples == 0) { error = "MP3 file is cut short"; return false; }
        info = new AudioFileInfo(AudioFormat.Mp3, head.Channels, head.SampleRate, samples);
        error = "";
        return true;
    }

    /// <summary>One MPEG audio frame header.</summary>
    private readonly record struct Mp3Header(int SampleRate, int Channels, int FrameLength, int SamplesPerFrame)
    {
        /// <summary>
        /// Bitrates in kbit/s by the header's 4-bit index, one table per version and layer.
        /// TryParse rejects indexes 0 and 15, so the leading 0 is never used and 15 entries are
        /// enough.
        /// </summary>
        private static readonly int[] s_v1l1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
        private static readonly int[] s_v1l2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
        private static readonly int[] s_v1l3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
        private static readonly int[] s_v2l1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
        private static readonly int[] s_v2l23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
        private static readonly int[] s_rates = [44100, 48000, 32000];

        public static bool TryParse(ReadOnlySpan<byte> b, out Mp3Header header)
        {
            header = default;
            if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0) return false;
            var version = (b[1] >> 3) & 3;   // 0: 2.5, 2: 2, 3: 1
            var layer = (b[1] >> 1) & 3;     // 1: III, 2: II, 3: I
            var bitrateIndex = b[2] >> 4;
            var rateIndex = (b[2] >> 2) & 3;
            var padding = (b[2] >> 1) & 1;
            // Turns away reserved values and the free-format bitrate index 0, which gives no frame
            // length. This also keeps the table lookups below in range.
            if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
            var v1 = version == 3;
            var table = (v1, layer) switch
            {
                (true, 3) => s_v1l1,
                (true, 2) => s_v1l2,
                (true, _) => s_v1l3,
                (false, 3) => s_v2l1,
                _ => s_v2l23,
            };
            var bitrate = table[bitrateIndex] * 1000;
            // Version 2 halves the version 1 rate and 2.5 quarters it: 44100 becomes 22050 or
            // 11025.
            var rate = s_rates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
            int length, samples;
            if (layer == 3)
            {
                length = (12 * bitrate / rate + padding) * 4;
                samples = 384;
            }
            else if (layer == 2 || v1)
            {
                // 144 is 1152 samples / 8 bits. 128 kbit/s at 44100 Hz gives 417 bytes, or 418
                // with padding.
                length = 144 * bitrate / rate + padding;
                samples = 1152;
            }
            else
            {
                length = 72 * bitrate / rate + padding;
                samples = 576;
            }
            var channels = (b[3] >> 6) == 3 ? 1 : 2;
            header = new Mp3Header(rate, channels, length, samples);
            // TryReadMp3 steps forward by this length, so a true result must carry a positive one
            // for its loop to end.
            return length >= 4;
        }
    }
}
