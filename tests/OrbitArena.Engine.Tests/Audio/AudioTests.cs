/*
 * Drives audio sources on a headless host and checks both sides of each action: what the source
 * reports and what the recording device was told. Each test gets its own host, builds sources
 * through the Source helper, then alternates property changes or Play and Stop calls with
 * stretches of run time. Clips are silent, so the checks rest on names, lengths, volumes and voice
 * ids. The time scale is changed in places to show that sound follows real time.
 */
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// With steps of 0.05 s a 0.5 s sound spans ten frames, so the tests can look one frame before
    /// its end (0.45 s) and again at the end.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.05f);

    /// <summary>
    /// Looked up on each use, so it follows a change of device: a test that swaps devices has to
    /// keep the old one in a local first.
    /// </summary>
    private RecordingAudioDevice Device => _host.Engine.Audio.Recording!;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused
    [InlineData(3f)]
    public void A_one_shot_plays_for_its_length_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var source = Source("Tap", 0.5, loop: false);
        _host.Engine.Time.TimeScale = timeScale;
        source.Play();

        _host.RunSeconds(0.45);
        Assert.True(source.IsPlaying);
        Assert.True(Device.IsPlayingClip("Tap"));

        _host.RunSeconds(0.05);
        Assert.False(source.IsPlaying);
        Assert.False(Device.IsPlayingClip("Tap"));
        Assert.Empty(_host.Engine.Audio.PlayingSources);
    }

    [Fact]
    public void Pitch_shortens_a_one_shot()
    {
        var source = Source("Tap", 1.0, loop: false);
        source.Pitch = 2f;
        source.Play();
        // At pitch 2 the 1.0 s clip lasts 1.0 / 2 = 0.5 s: still sounding at 0.45 s, over one
        // frame later.
        _host.RunSeconds(0.45);
        Assert.True(source.IsPlaying);
        _host.RunSeconds(0.05);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_loop_plays_on_until_stopped()
    {
        var source = Source("Bg", 0.5, loop: true);
        source.Play();
        _host.RunSeconds(2.0);
        Assert.True(source.IsPlaying);
        Assert.True(Device.IsPlayingClip("Bg"));

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(Device.IsPlayingClip("Bg"));
        Assert.Equal([AudioDeviceEventKind.Play, AudioDeviceEventKind.Stop], Device.Log.Select(e => e.Kind));
    }

    [Fact]
    public void Play_restarts_from_the_beginning()
    {
        var source = Source("WeaponSpin", 0.5, loop: false);
        source.Play();
        _host.RunSeconds(0.4);
        source.Play();
        _host.RunSeconds(0.4);
        // 0.8 s have passed since the first Play, longer than the 0.5 s clip, so it can only be
        // sounding because the second Play began it again; the position reads 0.4, not 0.8.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4, source.PlayedSeconds, 3);
        Assert.Equal(2, Device.PlayCount("WeaponSpin"));
    }

    [Fact]
    public void The_listener_volume_mutes_the_device_without_stopping_the_sounds()
    {
        var source = Source("Bg", 1.0, loop: true);
        source.Volume = 0.8f;
        source.Play();
        // Audible volume is the source's volume times the master: 0.8 × 1 here, 0.8 × 0 once
        // muted, and 0.8 again afterwards because the source keeps its own level.
        Assert.Equal(0.8f, Device.AudibleVolume("Bg"), 5);

        _host.Engine.Audio.Listener.Volume = 0f;
        _host.RunSeconds(1.0);
        Assert.Equal(0f, Device.MasterVolume);
        Assert.Equal(0f, Device.AudibleVolume("Bg"));
        Assert.True(source.IsPlaying);

        _host.Engine.Audio.Listener.Volume = 1f;
        Assert.Equal(0.8f, Device.AudibleVolume("Bg"), 5);
        // One entry for muting and one for unmuting: the second of frames run in between adds
        // none.
        Assert.Equal(2, Device.Log.Count(e => e.Kind == AudioDeviceEventKind.SetMasterVolume));
    }

    [Fact]
    public void A_new_device_gets_the_listener_volume_and_the_old_one_stops()
    {
        var source = Source("Bg", 1.0, loop: true);
        _host.Engine.Audio.Listener.Volume = 0.5f;
        source.Play();
        var old = Device;
        var next = new RecordingAudioDevice();

        _host.Engine.Audio.Device = next;

        // The swap ends the sound rather than moving it to the new device, while the listener's
        // volume is carried over without being set again.
        Assert.False(source.IsPlaying);
        Assert.Empty(old.Playing);
        Assert.Equal(0.5f, next.MasterVolume);
    }

    [Fact]
    public void The_recording_device_logs_each_call_with_its_real_time()
    {
        var tap = Source("Tap", 0.2, loop: false);
        var bg = Source("Bg", 1.0, loop: true);
        // With game time frozen, the timestamps below can advance only with real time.
        _host.Engine.Time.TimeScale = 0f;
        _host.RunSeconds(1.0);
        tap.Play();
        _host.RunSeconds(0.5);
        bg.Volume = 0.5f;
        bg.Play();
        bg.Volume = 0.25f;
        _host.RunSeconds(0.5);
        bg.Stop();

        // Tap's 0.2 s run out before 1.50 and leave no entry, so Stop is logged for an explicit
        // stop but not for a natural end. A volume set before Play shows in the Play entry; only
        // the change made while sounding gets a SetVolume, and Stop carries the last level.
        Assert.Equal(
            ["1.00 Play Tap 1.00", "1.50 Play Bg 0.50", "1.50 SetVolume Bg 0.25", "2.00 Stop Bg 0.25"],
            Device.Log.Select(e => FormattableString.Invariant($"{e.RealTime:0.00} {e.Kind} {e.ClipName} {e.Volume:0.00}")));
        Assert.Equal(["Tap", "Bg"], Device.PlayedClipNames());

        bg.Play();
        // Clearing drops the history only: the voice started just before is still listed as
        // playing.
        Device.ClearLog();
        Assert.Empty(Device.Log);
        Assert.Equal(["Bg"], Device.Playing.Select(v => v.Clip.Name));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void A_source_that_goes_away_stops(string how)
    {
        var source = Source("Bg", 1.0, loop: true);
        source.Play();
        switch (how)
        {
            case "hidden":
                source.SceneObject.SetActive(false);
                break;
            case "disabled":
                source.Enabled = false;
                break;
            case "destroyed":
                _host.Engine.Destroy(source.SceneObject);
                break;
        }

        // A frame runs before the checks, so the stop may come during that frame and need not be
        // immediate.
        _host.RunFrames(1);
        Assert.False(Device.IsPlayingClip("Bg"));
        Assert.False(source.IsPlaying);

        // Asking again must not bring the sound back while the source is hidden, disabled or
        // destroyed.
        source.Play();
        Assert.False(Device.IsPlayingClip("Bg"));
    }

    [Fact]
    public void Each_source_plays_on_its_own_voice()
    {
        var a = Source("Hit", 1.0, loop: false);
        var b = Source("Hit", 1.0, loop: false);
        a.Play();
        b.Play();
        Assert.NotEqual(a.VoiceId, b.VoiceId);
        Assert.Equal(2, Device.Playing.Count);
    }

    [Fact]
    public void Clips_know_their_length_and_reject_bad_shapes()
    {
        // 88200 samples over 2 channels make 44100 frames, and 44100 / 22050 Hz gives 2 s. Below,
        // three samples cannot be split into whole stereo frames.
        var stereo = new AudioClip("Stereo", new float[44100 * 2], 22050, channels: 2);
        Assert.Equal(2.0, stereo.Length, 6);
        Assert.Equal(44100, stereo.FrameCount);
        Assert.Throws<ArgumentException>(() => new AudioClip("Odd", new float[3], 22050, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Three", new float[3], 22050, channels: 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Rate", new float[3], 0));
    }

    private AudioSource Source(string clip, double seconds, bool loop)
    {
        var source = _host.Engine.CreateObject(clip).AddComponent<AudioSource>();
        source.Clip = AudioClip.Silence(clip, seconds);
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void A_copy_of_a_playing_source_is_silent_on_a_voice_of_its_own()
    {
        var source = Source("Bg", 1.0, loop: true);
        source.Play();
        var copy = _host.Engine.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        // The copy has a clip to play without being given one, yet must not take over the voice
        // id, or the two would share one voice instead of the two counted below.
        copy.Play();
        Assert.NotEqual(source.VoiceId, copy.VoiceId);
        Assert.Equal(2, Device.Playing.Count);
    }
}
