/*
 * Drives the game's AudioManager and checks what reaches a recording audio device, which logs each
 * play and stop with clip name, pitch, volume and real time. A test usually takes the manager,
 * clears the device log, makes its requests and reads the log. Tests that need special sound
 * tables go through WithTemplate, which registers a manager template before the game starts.
 * Preferences must likewise be set before Manager is read, because reading it is what starts the
 * game.
 */
using OrbitArena.Core;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Storage;
using OrbitArena.Game.Tests.Core;
using OrbitArena.Services;

namespace OrbitArena.Game.Tests.Services;

[Collection("Game")]
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly because Picks swaps in a run with another seed. Dispose then releases whichever
    /// run is current.
    /// </summary>
    private ShellRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Each read calls StartGame, so tests read it once, after their setup, and keep the result in
    /// a local.
    /// </summary>
    private AudioManager Manager => _run.StartGame().audioManager!;

    private RecordingAudioDevice Device => _run.Audio;

    [Fact]
    public void The_shipped_tables_play_every_name_the_game_asks_for()
    {
        var manager = Manager;
        foreach (string name in new[] { "Tap", "Coin", "MetalHit", "Hit", "WeaponAdded", "WeaponSpin" })
        {
            manager.PlaySound(name, true);
            Assert.True(Device.IsPlayingClip(name), name);
        }

        manager.PlayMusic("Win", true);
        Assert.True(Device.IsPlayingClip("Win"));
        manager.PlayMusic("Lose", true);
        // Music has one track at a time, so "Lose" must have ended "Win". Effects have no such
        // rule.
        Assert.True(Device.IsPlayingClip("Lose") && !Device.IsPlayingClip("Win"));
        manager.PlayMusic("Bg", true);
        // "Bg" asks for any background track, so the chosen name contains it but is not equal to
        // it.
        Assert.Contains("Bg", manager.musicSound!.name, StringComparison.Ordinal);
        Assert.True(Device.IsPlayingClip(manager.musicSound.name));

        Assert.Empty(_run.Messages("not found"));
        Assert.Equal(["BgMeadow", "BgDrift"], manager.BG_list!.Select(s => s.name));
        Assert.True(manager.musicSound!.loop);
    }

    [Fact]
    public void With_effects_off_nothing_plays_and_with_music_off_the_previous_track_goes_on()
    {
        var manager = Manager;
        manager.PlayMusic("Bg", true);
        var background = manager.musicSound!;
        manager.EnableSFX = false;
        manager.EnableMusic = false;
        // Cleared after the switches, so the log shows just the two requests that follow.
        Device.ClearLog();

        manager.PlaySound("Tap", true);
        manager.PlayMusic("Win", true);

        Assert.Empty(Device.Log);
        Assert.Same(background, manager.musicSound);
        // Switching music off blocks new requests but does not stop the track that is already
        // playing.
        Assert.True(background.audioSource!.IsPlaying);
        // The default of -1 tells a stored 0 from a setting that was never written.
        Assert.Equal(0, Preferences.Default.GetInt(SaveSystem.gameMusic, -1));
        Assert.Equal(0, Preferences.Default.GetInt(SaveSystem.gameSound, -1));
    }

    [Fact]
    public void The_switches_are_read_from_the_stored_settings_at_creation()
    {
        Preferences.Default.SetInt(SaveSystem.gameMusic, 0);
        // A stored 2 reads as off, so the setting is not simply "anything but zero". Switching on
        // stores 1.
        Preferences.Default.SetInt(SaveSystem.gameSound, 2);

        var manager = Manager;

        Assert.False(manager.EnableMusic);
        Assert.False(manager.EnableSFX);
    }

    [Fact]
    public void Switching_music_on_again_starts_nothing_by_itself()
    {
        var manager = Manager;
        manager.EnableMusic = false;
        Device.ClearLog();

        // The switch stores the setting and permits later requests. Playing again takes a new
        // PlayMusic call.
        manager.EnableMusic = true;

        Assert.Empty(Device.Log);
        Assert.Equal(1, Preferences.Default.GetInt(SaveSystem.gameMusic, -1));
    }

    [Fact]
    public void A_spin_requested_every_frame_plays_through_and_starts_again_only_when_it_has_ended()
    {
        var manager = Manager;
        double length = ShellRun.ShippedClips["WeaponSpin"].Length;
        Device.ClearLog();

        // Asks once per frame without forcing, so a request made while the clip still sounds must
        // be ignored.
        _run.Host.BeforeFrame = _ => manager.PlaySound("WeaponSpin", false);
        _run.Host.RunSeconds(1.0);
        _run.Host.BeforeFrame = null;

        // Each play is a little faster or slower than the last, and so a little shorter or longer.
        var starts = Device.Log.Where(e => e.Kind == AudioDeviceEventKind.Play).ToList();
        // Pitch varies by up to 6 percent, which changes how many plays fit into the second. For a
        // clip of 0.25 seconds the bounds are 3 and 6, where the added one leaves room for the
        // play that begins at the start.
        Assert.InRange(starts.Count, (int)Math.Floor(0.94 / length), (int)Math.Ceiling(1.06 / length) + 1);
        for (int i = 1; i < starts.Count; i++)
        {
            // A faster pitch shortens the play: 0.25 seconds at pitch 1.06 lasts about 0.236.
            double played = length / starts[i - 1].Pitch;
            // The next play can start only on a frame, so it may come up to one and a half frames
            // late, 0.025 seconds at 60 per second. The 1e-9 absorbs rounding.
            Assert.InRange(starts[i].RealTime - starts[i - 1].RealTime, played - 1e-9, played + (1.5 / 60));
        }
    }

    [Fact]
    public void Hits_spins_and_coins_vary_within_their_bounds_from_the_audios_own_stream()
    {
        var manager = Manager;
        Device.ClearLog();
        string[] varied = ["Hit", "MetalHit", "WeaponSpin", "Coin"];
        foreach (string name in varied)
        {
            for (int i = 0; i < 60; i++)
            {
                manager.PlaySound(name, true);
            }
        }

        manager.PlaySound("Tap", true);
        foreach (string name in varied)
        {
            var sound = manager.fxSounds!.Single(s => s.name == name);
            var plays = Device.Log.Where(e => e.Kind == AudioDeviceEventKind.Play && e.ClipName == name).ToList();
            Assert.All(plays, p =>
            {
                Assert.InRange(p.Pitch, 0.92f, 1.08f);
                // Loudness is compared in decibels against the table's volume. Two decibels either
                // way is a factor between about 0.79 and 1.26.
                Assert.InRange(20 * Math.Log10(p.Volume / sound.volume), -2.01, 2.01);
            });
            // Spread over the range, not stuck at one value.
            Assert.True(plays.Max(p => p.Pitch) - plays.Min(p => p.Pitch) > 0.06f, name);
            // A spread of 2 decibels each way allows a ratio of about 1.58, so 1.4 asks the 60
            // plays to cover most of it.
            Assert.True(plays.Max(p => p.Volume) / plays.Min(p => p.Volume) > 1.4f, name);
        }

        var tap = Device.Log.Single(e => e.Kind == AudioDeviceEventKind.Play && e.ClipName == "Tap");
        // Tap is not among the varied sounds and must play at exactly its normal pitch.
        Assert.Equal(1f, tap.Pitch);

        // The game's own stream is where it was: the same next number as a run that played no sound.
        using var silent = new ShellRun();
        silent.StartGame();
        // Both runs have the same default seed, so the next numbers agree only if the variations
        // drew nothing from the engine's Random.
        Assert.Equal(silent.Host.Engine.Random.Next(), _run.Host.Engine.Random.Next());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void The_variations_repeat_for_a_seed(int seed)
    {
        static List<(float, float)> Plays(int seed)
        {
            using var run = new ShellRun(seed: seed);
            var manager = run.StartGame().audioManager!;
            run.Audio.ClearLog();
            for (int i = 0; i < 20; i++)
            {
                manager.PlaySound("MetalHit", true);
            }

            return [.. run.Audio.Log.Where(e => e.Kind == AudioDeviceEventKind.Play).Select(e => (e.Pitch, e.Volume))];
        }

        Assert.Equal(Plays(seed), Plays(seed));
        // Another seed must give other values. This also rules out a match that came from
        // constants or from two empty lists.
        Assert.NotEqual(Plays(seed), Plays(seed + 1));
    }

    /// <summary>
    /// Pitch is the speed divided by 240, so 300 gives 1.25. A speed of 120 would give 0.5 and is
    /// held at 0.7, and 1000 would give about 4.17 and is held at 1.5.
    /// </summary>
    [Theory]
    [InlineData(240f, 1f)]
    [InlineData(300f, 1.25f)]
    [InlineData(120f, 0.7f)] // held within a musical range
    [InlineData(1000f, 1.5f)]
    public void The_spin_whoosh_follows_the_ring_speed(float degreesPerSecond, float pitch)
    {
        var manager = Manager;
        Device.ClearLog();
        manager.SetSpinSpeed(degreesPerSecond);
        manager.PlaySound("WeaponSpin", true);
        var play = Device.Log.Single(e => e.Kind == AudioDeviceEventKind.Play);
        // The random variation of 6 percent still applies on top, so 1.25 may come out between
        // 1.175 and 1.325.
        Assert.InRange(play.Pitch, pitch * 0.94f, pitch * 1.06f);
    }

    [Fact]
    public void Force_play_restarts_a_sound_that_is_playing()
    {
        var manager = Manager;
        Device.ClearLog();

        manager.PlaySound("MetalHit", true);
        // Two frames are meant to leave the first hit still sounding, so the second play comes
        // from forcing.
        _run.Host.RunFrames(2);
        manager.PlaySound("MetalHit", true);

        Assert.Equal(2, Device.PlayCount("MetalHit"));
    }

    [Fact]
    public void Switching_to_a_named_track_stops_the_background_track_first()
    {
        var manager = Manager;
        manager.PlayMusic("Bg", true);
        var background = manager.musicSound!;
        Device.ClearLog();

        manager.PlayMusic("Win", true);

        // The order is checked as well as the kinds, since playing first would let two tracks
        // overlap.
        Assert.Equal([AudioDeviceEventKind.Stop, AudioDeviceEventKind.Play], Device.Log.Select(e => e.Kind));
        Assert.Equal(background.name, Device.Log[0].ClipName);
        Assert.Equal("Win", Device.Log[1].ClipName);
        Assert.False(background.audioSource!.IsPlaying);
    }

    [Fact]
    public void Stopping_the_music_keeps_the_track_remembered()
    {
        var manager = Manager;
        manager.PlayMusic("Lose", true);

        manager.StopMusic();

        // musicSound stays set after stopping, so it tells which track was last chosen and not
        // whether it is playing.
        Assert.Equal("Lose", manager.musicSound!.name);
        Assert.False(Device.IsPlayingClip("Lose"));
    }

    [Fact]
    public void Background_picks_are_uniform_over_the_list_and_follow_the_seed()
    {
        var picks = Picks(seed: 3, count: 400);

        Assert.Equal(Picks(seed: 3, count: 400), picks);
        // With two tracks, 200 of 400 is the mean and 10 the standard deviation, so the bounds are
        // five deviations wide. The seed fixes the outcome, so the test does not fail by chance.
        Assert.InRange(picks.Count(p => p == "BgMeadow"), 150, 250);
        Assert.Equal(400, picks.Count(p => p is "BgMeadow" or "BgDrift"));
    }

    [Fact]
    public void Picking_the_playing_background_track_again_restarts_it()
    {
        // With a single background track the random pick has to choose the one that is already
        // playing.
        var manager = WithTemplate(music: [("OnlyBg", true)]);
        manager.PlayMusic("Bg", true);
        _run.Host.RunSeconds(0.5);
        Device.ClearLog();

        manager.PlayMusic("Bg", true);

        Assert.Equal([AudioDeviceEventKind.Stop, AudioDeviceEventKind.Play], Device.Log.Select(e => e.Kind));
        // No frame has run since the second request, so zero means the track went back to its
        // beginning.
        Assert.Equal(0, manager.musicSound!.audioSource!.PlayedSeconds);
    }

    /// <summary>
    /// "Bg" may stand anywhere in the name, but its case must match: "bg" and "BG" do not count.
    /// </summary>
    [Theory]
    [InlineData("TrackBg", true)]
    [InlineData("BgTrack", true)]
    [InlineData("MyBgTrack", true)]
    [InlineData("Trackbg", false)]
    [InlineData("BG", false)]
    public void A_track_is_a_background_track_when_its_name_holds_Bg_exactly(string name, bool background)
    {
        var manager = WithTemplate(music: [(name, true), ("Win", false)]);

        Assert.Equal(background, manager.BG_list!.Any(s => s.name == name));
        Assert.DoesNotContain(manager.BG_list!, s => s.name == "Win");
    }

    [Fact]
    public void A_background_request_with_no_background_track_is_treated_as_not_found()
    {
        var manager = WithTemplate(music: [("Win", false)]);
        Device.ClearLog();

        manager.PlayMusic("Bg", true);

        Assert.Empty(Device.Log);
        // A failed request leaves no track remembered, and the warning names the request "Bg".
        Assert.Null(manager.musicSound);
        Assert.Single(_run.Messages("AudioManager -- Music not found:Bg"));
    }

    [Fact]
    public void Unknown_names_log_a_warning_and_empty_names_are_ignored_silently()
    {
        var manager = Manager;
        Device.ClearLog();

        manager.PlaySound("Nope", true);
        manager.PlayMusic("Nada", true);
        // Names are matched by case, so "tap" is unknown although "Tap" exists.
        manager.PlaySound("tap", true);
        manager.PlaySound("", true);
        manager.PlaySound(null, true);
        manager.PlayMusic("", true);
        manager.PlayMusic(null, true);

        Assert.Empty(Device.Log);
        Assert.Equal(["AudioManager -- Sound not found:Nope", "AudioManager -- Sound not found:tap"], _run.Messages("Sound not found"));
        Assert.Equal(["AudioManager -- Music not found:Nada"], _run.Messages("Music not found"));
    }

    [Fact]
    public void A_sound_without_a_source_plays_on_the_child_of_its_name_as_that_child_is_set_up()
    {
        var clip = AudioClip.Silence("ChildClip", 0.3);
        var manager = WithTemplate(effects: [("Ping", false)], music: [], build: (engine, root, manager) =>
        {
            // With no source in the table row, the manager has to look for a child named after the
            // sound.
            manager.fxSounds![0].audioSource = null;
            // WithTemplate already made a child called "Ping". Renaming it leaves the new child as
            // the only match.
            root.Transform.GetChild(0).SceneObject.Name = "Unused";
            var child = engine.CreateTemplate("Ping", root.Transform);
            var source = child.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = 0.25f;
        });

        manager.PlaySound("Ping", true);

        Assert.True(Device.IsPlayingClip("ChildClip"));
        // The child's own volume of 0.25 is heard, not the 0.5 in the table row, so the row's
        // settings are not copied onto a source found by name.
        Assert.Equal(0.25f, Device.AudibleVolume("ChildClip"));
        // The source that was found is stored in the row.
        Assert.Same(manager.SceneObject.FindChild("Ping")!.GetComponent<AudioSource>(), manager.fxSounds![0].audioSource);
    }

    [Fact]
    public void A_sound_with_nothing_to_play_on_does_nothing()
    {
        // The child "Lonely" still exists with a source, but nobody gave that source a clip, so
        // the lookup by name finds nothing to play.
        var manager = WithTemplate(effects: [("Lonely", false)], music: [], build: (_, _, m) => m.fxSounds![0].audioSource = null);
        Device.ClearLog();

        manager.PlaySound("Lonely", true);

        Assert.Empty(Device.Log);
        Assert.Equal(0, _run.Engine.ExceptionCount);
    }

    [Fact]
    public void Missing_tables_are_skipped()
    {
        var manager = WithTemplate(effects: null, music: null);

        manager.PlaySound("Tap", true);
        manager.PlayMusic("Bg", true);

        // With no music table the background list is never made, and requests must cope with null
        // as they do with an unknown name.
        Assert.Null(manager.BG_list);
        Assert.Single(_run.Messages("Sound not found:Tap"));
        Assert.Single(_run.Messages("Music not found:Bg"));
    }

    [Fact]
    public void The_copy_plays_on_its_own_sources_with_the_table_s_settings()
    {
        var manager = Manager;
        var template = _run.Engine.Scenes.LoadTemplate(GameManager.AudioManagerResource)!.GetComponent<AudioManager>()!;

        for (int i = 0; i < manager.fxSounds!.Length; i++)
        {
            var sound = manager.fxSounds[i];
            // Rows must be copied along with the object. A shared row would point the copy at the
            // template's sources.
            Assert.NotSame(template.fxSounds![i], sound);
            Assert.Same(manager.SceneObject.FindChild(sound.name)!.GetComponent<AudioSource>(), sound.audioSource);
            Assert.Equal((sound.audioClip, sound.volume, sound.loop), (sound.audioSource!.Clip, sound.audioSource.Volume, sound.audioSource.Loop));
        }

        // The table's settings are applied to the copy, so the template's own source still has no
        // clip.
        Assert.Null(template.fxSounds![0].audioSource!.Clip);
    }

    [Fact]
    public void A_second_manager_created_later_removes_itself_and_the_first_keeps_playing()
    {
        var manager = Manager;
        manager.PlayMusic("Bg", true);
        var template = _run.Engine.Scenes.LoadTemplate(GameManager.AudioManagerResource)!;

        var second = _run.Engine.Instantiate(template);
        // The second manager has removed itself by the end of this frame, leaving the static
        // instance on the first.
        _run.Host.RunFrames(1);

        Assert.True(second.IsDestroyed);
        Assert.Same(manager, AudioManager.instance);
        Assert.True(manager.musicSound!.audioSource!.IsPlaying);
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_sound_ignores_the_game_clock()
    {
        var game = _run.StartGame();
        var manager = game.audioManager!;
        manager.PlaySound("Coin", true);
        // Pausing before the wait is the point of the test: a sound tied to the game clock would
        // never end.
        game.Pause();

        _run.Load(GameManager.MenuSceneName);
        // The extra 0.05 seconds leaves room for a coin sound drawn out by a lower pitch.
        _run.Host.RunSeconds(ShellRun.ShippedClips["Coin"].Length + 0.05);

        Assert.False(manager.IsDestroyed);
        Assert.False(Device.IsPlayingClip("Coin"));
    }

    private List<string> Picks(int seed, int count)
    {
        // The old run is disposed before the new one is made, so the picks start from the given
        // seed each time this is called.
        _run.Dispose();
        _run = new ShellRun(seed: seed);
        var manager = Manager;
        var picks = new List<string>();
        for (int i = 0; i < count; i++)
        {
            manager.PlayMusic("Bg", true);
            picks.Add(manager.musicSound!.name);
        }

        return picks;
    }

    /// <summary>Starts the game with a manager template of short silent clips: effects and tracks as (name, loop).</summary>
    private AudioManager WithTemplate(
        (string Name, bool Loop)[]? effects = null,
        (string Name, bool Loop)[]? music = null,
        Action<Engine.Hosting.EngineLoop, SceneObject, AudioManager>? build = null)
    {
        // Registered before Manager is read in the last line, so that the game makes its manager
        // from this template.
        _run.Engine.Scenes.RegisterTemplate(GameManager.AudioManagerResource, engine =>
        {
            var root = engine.CreateTemplate(GameManager.AudioManagerResource);
            var manager = root.AddComponent<AudioManager>();
            // Null is passed on as null and not as an empty table, because the two cases are
            // tested separately.
            manager.fxSounds = effects is null ? null : [.. effects.Select(Row)];
            manager.musics = music is null ? null : [.. music.Select(Row)];
            // Runs last, when the rows and their child objects exist and can still be changed.
            build?.Invoke(engine, root, manager);
            return root;

            // Makes one table row and a child object of the same name to play it on. The child's
            // source gets no clip, volume or loop here, because the manager copies those from the
            // row.
            Sound Row((string Name, bool Loop) row) => new()
            {
                name = row.Name,
                audioClip = AudioClip.Silence(row.Name, 2.0),
                volume = 0.5f,
                loop = row.Loop,
                audioSource = engine.CreateTemplate(row.Name, root.Transform).AddComponent<AudioSource>(),
            };
        });
        return Manager;
    }
}
