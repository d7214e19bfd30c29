/*
 * Exercises the Raylib audio device through the real backend, using clips built in memory so no
 * sound files are needed. One test takes voices through play, pause, stop, dispose and clip
 * unload; the other hands over data whose headers parse but whose audio cannot be decoded. Both
 * ask for a device first and stop early when they get the silent one, so they also pass on a
 * machine without sound.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Logging;
using Engine.Raylib.Audio;

namespace Engine.Raylib.Tests.Audio;

public class RaylibAudioDeviceTests
{
    [Fact]
    public void The_device_opens_or_falls_back_to_silence_and_plays_short_and_streamed_clips_without_failing()
    {
        var lines = new List<string>();
        void Capture(LogMessage m) { lock (lines) lines.Add($"{m.Kind}: {m.Message}"); }
        // The event is static and outlives the test, so the finally block must detach the handler.
        // The device is declared inside the try, so it is disposed while messages are still being
        // captured.
        EngineLog.MessageLogged += Capture;
        try
        {
            using var device = RaylibAudioDevice.CreateOrSilent();
            if (device is SilentAudioDevice)
            {
                Assert.Contains(lines, l => l.Contains("without sound"));
                return;
            }

            Assert.True(device.IsAudible);
            var click = AudioClip.FromBytes("click", Tone(0.2));
            var music = AudioClip.FromBytes("music", Tone(1.0), streamed: true);
            var a = device.CreateVoice(click)!;
            var b = device.CreateVoice(click)!; // two sources, one clip
            var m = device.CreateVoice(music)!;
            Assert.NotNull(a);
            Assert.NotNull(b);
            Assert.NotNull(m);
            m.SetLoop(true);
            foreach (var v in new[] { a, b, m }) { v.SetGain(0.1f); v.Play(0f); }
            // The five rounds take at least 50 ms, a quarter of the 0.2 s click, which normally
            // leaves the click sounding when it is paused below.
            for (var i = 0; i < 5; i++) { device.Update(); Thread.Sleep(10); }
            a.Pause();
            a.Resume();
            b.Stop();
            a.Dispose();
            Assert.False(a.IsAlive);
            // Stopping a voice does not end its life, and disposing one voice leaves another on
            // the same clip alive.
            Assert.True(b.IsAlive);
            click.Unload(); // takes the voices that play it with it
            Assert.False(b.IsAlive);
            device.Update();
            Assert.DoesNotContain(lines, l => l.StartsWith("Error"));
        }
        finally
        {
            EngineLog.MessageLogged -= Capture;
        }
    }

    [Fact]
    public void Bytes_the_device_cannot_decode_fail_the_clip_instead_of_crashing()
    {
        using var device = RaylibAudioDevice.CreateOrSilent();
        if (device is SilentAudioDevice) return;
        // Headers that read well (a Vorbis identification page and a last page) but no codec setup to decode with.
        var clip = AudioClip.FromBytes("hollow", HollowOgg());
        // Reading the headers is enough for Loaded and a length; only the attempt to create a
        // voice turns the state to Failed.
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        Assert.Equal(2.0, clip.Length, 3);
        Assert.Null(device.CreateVoice(clip));
        Assert.Equal(AudioDataLoadState.Failed, clip.LoadState);
        var stream = AudioClip.FromBytes("hollow music", HollowOgg(), streamed: true);
        Assert.Null(device.CreateVoice(stream));
        Assert.Equal(AudioDataLoadState.Failed, stream.LoadState);
    }

    private static byte[] HollowOgg()
    {
        // The sample rate bytes 0x44, 0xAC, 0, 0 are little-endian 44100, so the last page's
        // granule position of 88200 gives the 2.0 seconds the test expects.
        byte[] id = [1, .. "vorbis"u8, 0, 0, 0, 0, 1, 0x44, 0xAC, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xB8, 1];
        return [.. Page(0, 0, 2, id), .. Page(88200, 1, 4, new byte[10])];

        static byte[] Page(long granule, int seq, byte type, byte[] packet)
        {
            // An Ogg page header is 27 bytes plus a segment table, here a single entry holding the
            // packet length. One entry can only end a packet shorter than 255 bytes.
            var h = new byte[28];
            "OggS"u8.CopyTo(h);
            h[5] = type;
            BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(18), seq);
            h[26] = 1;
            h[27] = (byte)packet.Length;
            return [.. h, .. packet];
        }
    }

    /// <summary>A quiet 440 Hz mono 16-bit WAV.</summary>
    private static byte[] Tone(double seconds, int rate = 22050)
    {
        var frames = (int)(seconds * rate);
        var b = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes: 0.2 s at 22050 Hz is 4410 frames, 8820 data
        // bytes, a size of 8856 and an array of 8864.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), frames * 2);
        for (var i = 0; i < frames; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 3000));
        return b;
    }
}
