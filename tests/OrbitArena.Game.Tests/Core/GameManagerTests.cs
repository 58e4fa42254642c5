/*
 * Checks the game manager's life from first access to quitting, along with its start-up work,
 * progress saving, timed waits, pausing and scene loads. Tests mostly call StartGame on a
 * ShellRun, act on the manager it returns, and then advance the host by frames or seconds, since
 * routines move on only when the host runs. Results are read from the manager, the engine, the
 * captured log messages or the stored files. The singleton accessor and several services are
 * static, so the tests share the "Game" collection and rely on a new ShellRun to reset that state.
 */
using OrbitArena.Core;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Storage;
using OrbitArena.Platform;
using OrbitArena.Services;

namespace OrbitArena.Game.Tests.Core;

[Collection("Game")]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own run, and
    /// Dispose ends it. Tests that need other start conditions make a second run of their own.
    /// </summary>
    private readonly ShellRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_first_read_creates_a_kept_GameManager_Singleton_that_survives_a_scene_load_with_its_record()
    {
        _run.Load(GameManager.MenuSceneName);
        var manager = _run.StartGame();
        var record = manager.PlayerData;

        Assert.Equal("GameManager (Singleton)", manager.SceneObject.Name);
        Assert.Same(_run.Engine.Scenes.Kept, manager.SceneObject.Scene);

        manager.LoadGameScene();
        Assert.True(_run.Host.RunUntil(() => _run.Engine.Scenes.Active.Name == GameManager.GameSceneName, 2));
        // Running on past the load gives a manager wrongly tied to the old scene time to be
        // destroyed before the checks.
        _run.Host.RunSeconds(1.5);

        Assert.Same(manager, GameManager.Instance);
        Assert.Same(record, GameManager.Instance!.PlayerData);
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void A_game_manager_placed_in_a_scene_is_found_and_a_later_one_is_not_looked_up()
    {
        // The manager is added while the scene is being built, before anything reads the accessor,
        // so the first read must find this one and not create its own.
        _run.Engine.Scenes.RegisterScene("WithManager", _ => _run.Engine.CreateObject("Placed").AddComponent<GameManager>());
        _run.Load("WithManager");
        var placed = _run.Engine.FindObject("Placed")!.GetComponent<GameManager>();

        Assert.Same(placed, GameManager.Instance);
        Assert.Equal("Placed", placed!.SceneObject.Name);

        // Instance has been read by now, so it must go on answering with the manager it found
        // first, even with a second one in the newly loaded scene.
        _run.Engine.Scenes.RegisterScene("Another", _ => _run.Engine.CreateObject("Second").AddComponent<GameManager>());
        _run.Load("Another");
        Assert.Same(placed, GameManager.Instance);
    }

    [Fact]
    public void After_the_application_quits_the_accessor_answers_empty_with_the_warning()
    {
        var manager = _run.StartGame();

        _run.Engine.Quit();

        Assert.True(manager.IsDestroyed);
        Assert.Null(GameManager.Instance);
        Assert.Contains("[Singleton] Instance 'GameManager' already destroyed. Returning null.", _run.Messages("[Singleton]"));
    }

    [Fact]
    public void Destroying_any_game_manager_shuts_the_accessor_for_the_rest_of_the_run()
    {
        // StartGame makes the accessor's own manager first, so the stray is a second component
        // that the accessor never returned.
        var manager = _run.StartGame();
        var stray = _run.Engine.CreateObject("Stray").AddComponent<GameManager>();

        _run.Engine.Destroy(stray.SceneObject);
        // Destruction is given a frame to take effect. The first manager is still alive
        // afterwards, yet the accessor answers null: the shut state belongs to the type, not to
        // the instance it returned.
        _run.Host.RunFrames(1);

        Assert.False(manager.IsDestroyed);
        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void A_new_run_starts_with_a_fresh_accessor()
    {
        _run.StartGame();
        _run.Engine.Quit();

        // The quit above leaves the accessor shut, so a non-null answer here shows that building a
        // new run resets the static state.
        using var next = new ShellRun();

        Assert.NotNull(GameManager.Instance);
        Assert.False(GameManager.IsInputInfoShowen);
    }

    [Fact]
    public void The_start_up_switches_the_log_off_keeps_the_screen_awake_and_makes_the_audio_manager()
    {
        var screen = new CountingScreen();
        // The counting screen has to be in place before StartGame, because the start-up itself
        // asks for the screen to stay awake. The count must be exactly 1, so a repeated request
        // fails too.
        PlatformServices.ScreenSleep = screen;
        var manager = _run.StartGame();

        Assert.False(Log.Enabled);
        Assert.Equal(1, screen.Calls);
        var audio = manager.audioManager;
        Assert.NotNull(audio);
        Assert.Same(AudioManager.instance, audio);
        Assert.Equal("AudioManager", audio.SceneObject.Name);
        Assert.Same(_run.Engine.Scenes.Kept, audio.SceneObject.Scene);
        Assert.True(audio.EnableMusic && audio.EnableSFX);
    }

    [Fact]
    public void The_log_switched_off_still_reaches_the_console_with_the_host_s_verbose_setting()
    {
        _run.StartGame();
        Log.Info("after start-up");
        // Log.Enabled is already false for both messages. The first one still comes through, and
        // only the change of Verbose silences the second.
        Log.Verbose = false;
        Log.Info("quiet");

        Assert.False(Log.Enabled);
        Assert.Single(_run.Messages("after start-up"));
        Assert.Empty(_run.Messages("quiet"));
    }

    [Fact]
    public void A_first_start_in_an_empty_folder_stores_both_sound_switches_as_1_and_no_save_file()
    {
        var manager = _run.StartGame();
        _run.Host.RunFrames(10);

        Assert.Equal((1, 0), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
        Assert.False(File.Exists(_run.SavePath));
        // A new Preferences reads the folder again, so the values must really be on disk. The
        // fallback of -1 tells a missing key from a stored 0 or 1.
        var stored = new Preferences(_run.DataDir);
        Assert.Equal(1, stored.GetInt(SaveSystem.gameMusic, -1));
        Assert.Equal(1, stored.GetInt(SaveSystem.gameSound, -1));
    }

    [Fact]
    public void The_bootstrap_registers_the_audio_template_with_every_clip_made()
    {
        // The run is made without its own audio template, so whatever the audio manager loads must
        // come from the bootstrap's registration.
        using var run = new ShellRun(audioTemplate: false);
        GameBootstrap.Register(run.Engine, new LaunchOptions { Headless = true });

        var audio = run.StartGame().audioManager!;

        Assert.All(audio.fxSounds!.Concat(audio.musics!), s => Assert.True(s.audioSource!.Clip!.FrameCount > 0, s.name));
        Assert.Equal(ShellRun.ShippedClips["BgDrift"].Samples.ToArray(), audio.musics!.Single(m => m.name == "BgDrift").audioClip!.Samples.ToArray());
    }

    [Fact]
    public void A_loop_without_sound_gets_empty_clips_and_one_given_a_device_later_still_gets_them_made()
    {
        using (var silent = new ShellRun(audioTemplate: false))
        {
            // The silent device is set before Register and stays until the template is built, so
            // the sounds exist but their clips have zero frames.
            silent.Engine.Audio.Device = new NullAudioDevice();
            GameBootstrap.Register(silent.Engine, new LaunchOptions { Headless = true });

            var audio = silent.StartGame().audioManager!;
            silent.Host.RunFrames(5);

            var sounds = audio.fxSounds!.Concat(audio.musics!).ToList();
            Assert.NotEmpty(sounds);
            Assert.All(sounds, s => Assert.Equal(0, s.audioClip!.FrameCount));
        }

        // Registered while silent, loaded with a recording device: the clips are made when the template is built.
        using var late = new ShellRun(audioTemplate: false);
        // The run's first device is kept aside and put back after Register but before StartGame.
        // Clips fixed at registration would be empty here, so matching samples prove that the
        // choice is made when the template is built.
        var recorder = late.Engine.Audio.Device;
        late.Engine.Audio.Device = new NullAudioDevice();
        GameBootstrap.Register(late.Engine, new LaunchOptions { Headless = true });
        late.Engine.Audio.Device = recorder;

        var made = late.StartGame().audioManager!;
        Assert.Equal(ShellRun.ShippedClips["BgDrift"].Samples.ToArray(), made.musics!.Single(m => m.name == "BgDrift").audioClip!.Samples.ToArray());
    }

    [Fact]
    public void The_start_up_reads_the_saved_record()
    {
        // The record is saved before StartGame because the manager loads it during start-up.
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 6, coin = 240 });

        var manager = _run.StartGame();

        Assert.Equal((6, 240), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
    }

    [Fact]
    public void Without_the_audio_resource_the_error_is_logged_and_the_game_goes_on_without_sound()
    {
        using var run = new ShellRun(audioTemplate: false);

        var manager = run.StartGame();
        run.Host.RunFrames(3);

        Assert.Null(manager.audioManager);
        // A missing template costs one log line and leaves audioManager null, so code using it
        // must cope with null. The player record is still set up as usual.
        Assert.Single(run.Messages("GameManager -- ENABLE TO LOAD AUDIOMANAGER"));
        Assert.Equal((1, 0), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
    }

    [Fact]
    public void Saving_progress_adds_a_level_and_the_earned_coins_and_a_set_level_keeps_the_coins()
    {
        var manager = _run.StartGame();
        manager.PlayerData.unlockedLevel = 3;
        manager.PlayerData.coin = 100;
        // The earned coins come from a replaceable function. Saving without an argument goes from
        // level 3 to 4 and from 100 to 160 coins.
        GameManager.EarnedCoinsOfCurrentLevel = () => 60;

        manager.SaveLevelProgress();
        var saved = SaveSystem.LoadPlayerData()!;
        Assert.Equal((4, 160), (saved.unlockedLevel, saved.coin));

        // With an argument the level is set as given, even downwards from 4 to 1, and the 60
        // earned coins are not added again: the total stays 160.
        manager.SaveLevelProgress(1);
        saved = SaveSystem.LoadPlayerData()!;
        Assert.Equal((1, 160), (saved.unlockedLevel, saved.coin));
        Assert.Equal((1, 160), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
    }

    [Fact]
    public void A_wait_cancelled_by_StopGamePlay_never_calls_back()
    {
        var manager = _run.StartGame();
        manager.BeginGamePlay();
        int calls = 0;

        manager.WaitAndExecute(1.5f, () => calls++);
        _run.Host.RunSeconds(1.0);
        // The stop comes after 1.0 of the 1.5 seconds. The 3 seconds that follow are far more than
        // the wait had left, so a wait that was merely delayed would still be caught.
        manager.StopGamePlay();
        _run.Host.RunSeconds(3.0);

        Assert.Equal(0, calls);
        Assert.False(manager.GameplayStarted);
    }

    [Fact]
    public void A_wait_does_not_advance_while_paused_and_finishes_its_remaining_time_after()
    {
        var manager = _run.StartGame();
        double calledAt = -1;
        // The moment is noted in real time, which goes on during a pause, so the pause can be seen
        // in the result.
        manager.WaitAndExecute(1f, () => calledAt = _run.Engine.Time.RealTimeAsDouble);

        _run.Host.RunSeconds(0.5);
        manager.Pause();
        Assert.True(manager.IsPause);
        Assert.Equal(0f, _run.Engine.Time.TimeScale);
        _run.Host.RunSeconds(5.0);
        Assert.Equal(-1, calledAt);

        manager.UnPause();
        Assert.False(manager.IsPause);
        Assert.Equal(1f, _run.Engine.Time.TimeScale);
        // Half a second had passed before the pause, so this brings the wait to 0.95 of its 1
        // second and the callback must still be missing. The next 0.1 takes it past the end.
        _run.Host.RunSeconds(0.45);
        Assert.Equal(-1, calledAt);
        _run.Host.RunSeconds(0.1);

        // The wait ends after 0.5 running, 5.0 paused and 0.5 running seconds, so near 6.0. The
        // margins allow for whole frames, and the sum takes the engine's clock to be near zero
        // when the wait begins.
        Assert.InRange(calledAt, 0.5 + 5.0 + 0.5 - 0.02, 0.5 + 5.0 + 0.5 + 0.04);
    }

    [Fact]
    public void A_wait_without_an_action_just_ends()
    {
        var manager = _run.StartGame();

        manager.WaitAndExecute(0.1f, null);
        _run.Host.RunSeconds(0.5);

        // The wait runs inside the engine's frames, so a fault from calling the null action is
        // looked for in the engine's exception count.
        Assert.Equal(0, _run.Engine.ExceptionCount);
    }

    [Fact]
    public void A_scene_ready_at_once_is_activated_in_the_first_frame_and_calls_back_a_second_of_real_time_later()
    {
        var manager = _run.StartGame();
        double start = _run.Engine.Time.RealTimeAsDouble;
        double calledAt = -1;
        string? activeAtCall = null;

        manager.StartRoutine(manager.LoadScene(GameManager.GameSceneName, () =>
        {
            calledAt = _run.Engine.Time.RealTimeAsDouble;
            activeAtCall = _run.Engine.Scenes.Active.Name;
        }));
        // No frame has run yet, so these messages show that StartRoutine carries the load up to
        // its first wait at once.
        Assert.Contains("Level loaded :0.9", _run.Messages("Level loaded :"));
        Assert.Contains("Level loadedGameScene", _run.Messages("Level loadedGameScene"));
        _run.Host.RunFrames(1);

        Assert.Equal(GameManager.GameSceneName, _run.Engine.Scenes.Active.Name);
        Assert.Equal(-1, calledAt);

        _run.Host.RunSeconds(2);
        Assert.Equal(GameManager.GameSceneName, activeAtCall);
        // The callback waits at least one second after the load began, although the scene was
        // active after one frame. Up to three frames at 60 per second are allowed on top.
        Assert.InRange(calledAt - start, 1.0, 1.0 + (3.0 / 60));
    }

    [Fact]
    public void A_scene_load_runs_on_real_time_while_the_game_is_paused()
    {
        var manager = _run.StartGame();
        manager.Pause();
        bool loaded = false;

        manager.StartRoutine(manager.LoadScene(GameManager.MenuSceneName, () => loaded = true));
        // Pausing sets the time scale to 0, so a wait on game time would never end here. The 1.2
        // seconds cover the one-second wait of the load with a little to spare.
        _run.Host.RunSeconds(1.2);

        Assert.True(loaded);
    }

    [Fact]
    public void StopGamePlay_cancels_a_scene_load_in_progress()
    {
        var manager = _run.StartGame();
        bool loaded = false;

        manager.StartRoutine(manager.LoadScene(GameManager.MenuSceneName, () => loaded = true));
        // This is halfway through the one-second wait, so the callback is still pending when the
        // stop arrives.
        _run.Host.RunSeconds(0.5);
        manager.StopGamePlay();
        _run.Host.RunSeconds(2);

        Assert.False(loaded);
    }

    [Fact]
    public void Loading_an_unknown_scene_ends_the_routine_without_a_fault()
    {
        var manager = _run.StartGame();
        bool called = false;

        manager.StartRoutine(manager.LoadScene("Nowhere", () => called = true));
        _run.Host.RunSeconds(1.5);

        // A name that was never registered means no callback at all, so callers cannot count on it
        // to learn that a load has ended.
        Assert.False(called);
        Assert.Equal(0, _run.Engine.ExceptionCount);
    }

    [Fact]
    public void The_first_marker_keeps_its_object_and_a_later_one_removes_only_itself()
    {
        _run.Engine.Scenes.RegisterScene("Marked", _ =>
        {
            _run.Engine.CreateObject("First").AddComponent<DontDestroyOnLoad>();
            _run.Engine.CreateObject("Second").AddComponent<DontDestroyOnLoad>();
        });
        _run.Load("Marked");
        var first = _run.Engine.FindObject("First")!;
        var second = _run.Engine.FindObject("Second")!;

        // The later marker needs frames to remove itself. Its component goes but its object stays,
        // so at this point both objects are still alive.
        _run.Host.RunFrames(2);

        Assert.Same(first.GetComponent<DontDestroyOnLoad>(), DontDestroyOnLoad.Instance);
        Assert.Null(second.GetComponent<DontDestroyOnLoad>());
        Assert.False(second.IsDestroyed);

        // The scene change shows the difference: the object with the kept marker survives, and the
        // unmarked one is destroyed with its scene.
        _run.Load(GameManager.MenuSceneName);

        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, _run.Engine.FindObject("First"));
    }

    /// <summary>
    /// Counts the requests in place of a real screen, so a test can tell one call from none or
    /// several.
    /// </summary>
    private sealed class CountingScreen : IScreenSleep
    {
        public int Calls { get; private set; }

        public void KeepAwake() => Calls++;
    }
}
