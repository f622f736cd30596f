/*
 * Checks how an AudioSource drives its device and how sound files are measured and loaded. The
 * constructor puts a RecordingDevice into a headless host's audio output; tests then move time
 * with RunSeconds and compare the source's state with the calls the device noted, in order. The
 * file tests need no sound data from disk: Wav and Ogg build small byte arrays whose headers hold
 * known numbers. xUnit makes a new instance for each test, so voice numbers and the log start
 * afresh.
 */
using System.Buffers.Binary;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Raylib.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly RecordingDevice _device = new();

    public AudioTests()
    {
        var files = new MemoryResourceSource();
        _host = new HeadlessHost(new HeadlessOptions { Resources = files });
        _host.run.Service<AudioOutput>().Use(_device);
    }

    /// <summary>
    /// The clip is set after the component joins an active object, so the source does not start by
    /// itself and tests call Play.
    /// </summary>
    private AudioSource Source(float length, bool loop = false)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = new AudioClip(length, 1, 22050) { name = "blip" };
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// The pause falls at 0.5 s of a 2 s clip. After resuming, 1.4 s more makes 1.9 s, still
    /// playing; another 0.2 s passes the end.
    /// </summary>
    [Fact]
    public void PauseHoldsThePlaceAndPlayResumesFromIt()
    {
        var s = Source(2f);
        s.Play();
        Assert.True(s.isPlaying);
        _host.RunSeconds(0.5f);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.Equal(0.5f, s.time, 2);
        _host.RunSeconds(5f); // a paused source does not run out
        Assert.False(s.isPlaying);
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 2);
        _host.RunSeconds(1.4f);
        Assert.True(s.isPlaying);
        _host.RunSeconds(0.2f);
        Assert.False(s.isPlaying); // 2 s of sound heard: it has ended
        // Resuming keeps voice 1, and running out sends the device no stop.
        Assert.Equal(["play 1", "pause 1", "resume 1"], _device.calls);
    }

    /// <summary>
    /// Unlike a pause, a stop forgets the place: UnPause then does nothing, and Play starts a new
    /// voice, 2, from zero. UnPause before the first Play reaches the device with no call either.
    /// </summary>
    [Fact]
    public void StopRewindsAndUnPauseOnlyResumesAPausedSource()
    {
        var s = Source(1f);
        s.UnPause();
        Assert.False(s.isPlaying);
        s.Play();
        _host.RunSeconds(0.5f);
        s.Stop();
        Assert.False(s.isPlaying);
        s.UnPause();
        Assert.False(s.isPlaying);
        s.Play();
        Assert.Equal(0f, s.time, 3);
        Assert.Equal(["play 1", "stop 1", "play 2"], _device.calls);
    }

    /// <summary>
    /// With game time frozen, 1.26 s of sound is two rounds of 0.5 s plus 0.26 s; the range leaves
    /// room for whole frames.
    /// </summary>
    [Fact]
    public void LoopsPlayOnAndTimeScaleDoesNotSlowSound()
    {
        var s = Source(0.5f, loop: true);
        _host.run.time.timeScale = 0;
        s.Play();
        _host.RunSeconds(1.26f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.2f, 0.3f);
    }

    [Fact]
    public void VolumeAndMuteReachTheDeviceAndPlayOnAwakeStartsAtOnce()
    {
        var go = new GameObject("Music");
        // Switched off first, so that clip and volume are set before the object wakes and starts
        // playing.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = new AudioClip(3f, 2, 44100);
        s.volume = 0.5f;
        go.SetActive(true);
        Assert.True(s.isPlaying);
        s.mute = true;
        s.volume = 2f;
        Assert.Equal(1f, s.volume);
        s.mute = false;
        go.SetActive(false); // switched off: silent
        Assert.False(s.isPlaying);
        // Muting sends 0; the volume of 2 is cut to 1 but still sent as 0 while muted; unmuting
        // sends the 1 that was kept.
        Assert.Equal(["play 1 at 0.5", "volume 1 0", "volume 1 0", "volume 1 1", "stop 1"], _device.detailed);
    }

    [Fact]
    public void PlayWithoutAClipWarnsAndDoesNothing()
    {
        var s = new GameObject("Empty").AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Empty(_device.calls);
        Assert.True(_host.log.Contains("Play without a clip", LogLevel.Warning));
    }

    [Fact]
    public void NullDeviceSaysSoOnce()
    {
        var output = new AudioOutput();
        output.UseNullDevice(_host.log, "no sound card");
        Assert.False(output.device.isAvailable);
        Assert.Single(_host.log.Entries, e => e.Message.Contains("no audio device"));
    }

    /// <summary>
    /// Seconds are frames divided by rate, whatever the channels and bits: 11025 / 22050 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 16, 11025, 0.5f)]
    [InlineData(44100, 2, 16, 44100, 1f)]
    [InlineData(8000, 1, 8, 2000, 0.25f)]
    public void WaveLengthComesFromTheHeader(int rate, int channels, int bits, int frames, float seconds)
    {
        var (length, ch, r) = AudioClipLoader.ReadWav(Wav(rate, channels, bits, frames), "x.wav");
        Assert.Equal((seconds, channels, rate), (length, ch, r));
    }

    /// <summary>
    /// The last page's granule counts samples per channel: 72000 / 48000 = 1.5 s.
    /// </summary>
    [Fact]
    public void OggLengthComesFromTheLastPage()
    {
        var (length, ch, r) = AudioClipLoader.ReadOgg(Ogg(48000, 2, granule: 72000), "x.ogg");
        Assert.Equal((1.5f, 2, 48000), (length, ch, r));
    }

    /// <summary>
    /// The path has no extension, so the loader must find the file, reject its content, log an
    /// error and return null rather than throw.
    /// </summary>
    [Theory]
    [InlineData(".wav", "not a RIFF WAVE file")]
    [InlineData(".ogg", "not an Ogg file")]
    public void DamagedSoundFilesAreLoggedAndGiveNull(string ext, string message)
    {
        var files = new MemoryResourceSource();
        files.Add("Sound/broken" + ext, "this is no sound"u8.ToArray());
        _host.run.resources.AddSource(files);
        Assert.Null(_host.run.resources.Load<AudioClip>("Sound/broken"));
        Assert.True(_host.log.Contains(message, LogLevel.Error));
    }

    /// <summary>
    /// 2205 frames at 22050 Hz last 0.1 s; the clip's name drops folder and extension, and format
    /// keeps the latter.
    /// </summary>
    [Fact]
    public void ClipsLoadFromResources()
    {
        var files = new MemoryResourceSource();
        files.Add("Sound/click.wav", Wav(22050, 1, 16, 2205));
        _host.run.resources.AddSource(files);
        var clip = _host.run.resources.Load<AudioClip>("Sound/click")!;
        Assert.Equal(("click", 0.1f, ".wav"), (clip.name, clip.length, clip.format));
        Assert.NotNull(clip.encoded);
    }

    /// <summary>
    /// Builds a 44-byte PCM header followed by zeroed samples. Mono 16-bit has blocks of 2 bytes,
    /// so 2205 frames give 4410 data bytes and 4454 in all.
    /// </summary>
    internal static byte[] Wav(int rate, int channels, int bits, int frames)
    {
        int block = channels * bits / 8, data = frames * block;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8 bytes of tag and size: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * block);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)block);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    /// <summary>
    /// Builds just enough of an Ogg Vorbis stream to measure: a first page with the identification
    /// packet, filler, and a last page that is only a header.
    /// </summary>
    private static byte[] Ogg(int rate, int channels, long granule)
    {
        var first = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(first);
        // One segment of 30 bytes, the length of the identification packet that starts at offset
        // 28.
        first[26] = 1;
        first[27] = 30;
        first[28] = 1;
        "vorbis"u8.CopyTo(first.AsSpan(29));
        // Packet type (1 byte), "vorbis" (6) and version (4) come first, so channels sit at 11 and
        // the rate at 12.
        first[28 + 11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(first.AsSpan(28 + 12), rate);
        var last = new byte[27];
        "OggS"u8.CopyTo(last);
        BinaryPrimitives.WriteInt64LittleEndian(last.AsSpan(6), granule);
        // The filler keeps the pages apart, and the first page's granule stays 0, so only the last
        // page can give the length.
        return [.. first, .. new byte[100], .. last];
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps two logs: calls has play, pause, resume and stop without volumes; detailed has play,
    /// stop and volume changes but no pause or resume.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        private int _next;
        public readonly List<string> calls = new();
        public readonly List<string> detailed = new();

        public bool isAvailable => true;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            // Raised before use, so the first voice is 1.
            _next++;
            calls.Add($"play {_next}");
            detailed.Add($"play {_next} at {volume}");
            return _next;
        }

        public void Pause(int voice) => calls.Add($"pause {voice}");
        public void Resume(int voice) => calls.Add($"resume {voice}");

        public void Stop(int voice)
        {
            calls.Add($"stop {voice}");
            detailed.Add($"stop {voice}");
        }

        public void SetVolume(int voice, float volume) => detailed.Add($"volume {voice} {volume}");
        public void SetMasterVolume(float volume) { }
        public void Update() { }
    }
}
