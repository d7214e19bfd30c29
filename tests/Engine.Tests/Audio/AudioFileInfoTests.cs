/*
 * Tests reading an audio file's format, channels, sample rate and length from its bytes, mostly
 * through AudioFileInfo.TryRead. Two tables drive the theories, one of files that must parse and
 * one of files that must be refused with a reason. The remaining tests cover a truncated WAV that
 * is still accepted, and AudioClip.FromBytes turning unusable bytes into a failed clip plus a
 * logged error.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioFileInfoTests
{
    /// <summary>
    /// Columns are label, bytes, format, channels, rate and seconds. MP3 length is frames times
    /// samples per frame over rate: 1152 samples for MPEG-1 layer III, so 100 frames at 44100 last
    /// about 2.612 seconds, but 576 for MPEG-2.
    /// </summary>
    public static TheoryData<string, byte[], AudioFormat, int, int, double> Readable => new()
    {
        { "mono 16-bit WAV", TestSounds.Wav(1.5, 8000), AudioFormat.Wav, 1, 8000, 1.5 },
        { "stereo 8-bit WAV", TestSounds.Wav(0.25, 22050, 2, 8), AudioFormat.Wav, 2, 22050, 0.25 },
        { "24-bit WAV", TestSounds.Wav(2, 11025, 1, 24), AudioFormat.Wav, 1, 11025, 2 },
        { "OGG Vorbis", TestSounds.Ogg(44100 * 3, 44100, 2), AudioFormat.Ogg, 2, 44100, 3 },
        { "MPEG-1 layer III", TestSounds.Mp3(100), AudioFormat.Mp3, 1, 44100, 100 * 1152 / 44100.0 },
        { "MPEG-2 layer III after an ID3 tag", TestSounds.Mp3(50, 0xF3, 0x80, id3: true), AudioFormat.Mp3, 1, 22050, 50 * 576 / 22050.0 },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Length_and_layout_come_from_the_headers(string what, byte[] file, AudioFormat format, int channels, int rate, double seconds)
    {
        Assert.True(AudioFileInfo.TryRead(file, out var info, out var error), $"{what}: {error}");
        Assert.Equal(format, info.Format);
        Assert.Equal(channels, info.Channels);
        Assert.Equal(rate, info.SampleRate);
        Assert.Equal(seconds, info.LengthSeconds, 4);
    }

    /// <summary>
    /// The WAV format chunk spans bytes 12 to 35, so a cut at 30 lands inside it while a cut at 36
    /// leaves it whole with nothing after. The ID3 row is a 10-byte tag header declaring 2 bytes of
    /// content, and then the file ends.
    /// </summary>
    public static TheoryData<string, byte[], string> Unreadable => new()
    {
        { "empty", [], "empty" },
        { "text", "hello world"u8.ToArray(), "not a WAV" },
        { "WAV cut inside its format chunk", TestSounds.Wav(1)[..30], "cut short" },
        { "WAV without a data chunk", TestSounds.Wav(1)[..36], "no data chunk" },
        { "OGG holding something else", [.. "OggS"u8, .. new byte[22], 1, 30, .. "\u0001opus..."u8, .. new byte[40]], "Vorbis" },
        { "MP3 tag with no frames", [.. "ID3"u8, 3, 0, 0, 0, 0, 0, 2, 0, 0], "no audio frames" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Bad_files_give_a_reason_not_an_exception(string what, byte[] file, string reason)
    {
        Assert.False(AudioFileInfo.TryRead(file, out _, out var error), what);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_WAV_whose_data_size_runs_past_the_end_plays_what_is_there()
    {
        var wav = TestSounds.Wav(1, 8000);
        // Keeps the 44-byte header and 8000 data bytes; at 8000 samples of two bytes per second
        // that is 0.5 seconds.
        var cut = wav[..(44 + 8000)]; // half the samples, header still claims all
        Assert.True(AudioFileInfo.TryRead(cut, out var info, out _));
        Assert.Equal(0.5, info.LengthSeconds, 6);
    }

    [Fact]
    public void A_clip_from_bad_bytes_is_failed_and_logged_by_name()
    {
        // The capture has to exist before FromBytes runs, or the error would be logged unseen.
        using var log = new LogCapture();
        var clip = AudioClip.FromBytes("ui_click", "nope"u8.ToArray());
        Assert.Equal(AudioDataLoadState.Failed, clip.LoadState);
        Assert.Equal(0f, clip.Length);
        Assert.Contains(log.Errors, m => m.Contains("ui_click"));
    }
}
