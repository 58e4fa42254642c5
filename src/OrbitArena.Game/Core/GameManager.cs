using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Timing;
using OrbitArena.Platform;
using OrbitArena.Services;

namespace OrbitArena.Core;

/// <summary>
/// The one long-lived object of the game: it holds the player's record, the audio manager and the two flags the
/// per-frame code reads, runs the start-up, offers wait-then-act, loads scenes and pauses the game clock.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string AudioManagerResource = "AudioManager";
    public const string GameSceneName = "GameScene";
    public const string MenuSceneName = "Menu";

    private static readonly RunLocal<bool> IsInputInfoShowenValue = new(false);
    private static readonly RunLocal<Func<int>?> EarnedCoinsValue = new(initial: (Func<int>?)null);

    /// <summary>Set once the tutorial has been shown: it shows once per run, not once per level.</summary>
    public static bool IsInputInfoShowen
    {
        get => IsInputInfoShowenValue.Value;
        set => IsInputInfoShowenValue.Value = value;
    }

    /// <summary>A level is in play.</summary>
    public bool GameplayStarted { get; private set; }

    /// <summary>The settings panel holds the game paused.</summary>
    public bool IsPause { get; private set; }

    /// <summary>The player's record, loaded at start-up; the level flow changes it in place and saves it.</summary>
    public PlayerData PlayerData { get; private set; } = new();

    /// <summary>Every sound of the game goes through it; empty only when its resource could not be loaded.</summary>
    public AudioManager? audioManager { get; private set; }

    /// <summary>
    /// The coins earned in the level being played, as the level flow counts them. The level controller installs it;
    /// until then a won level adds no coins.
    /// </summary>
    internal static Func<int>? EarnedCoinsOfCurrentLevel
    {
        get => EarnedCoinsValue.Value;
        set => EarnedCoinsValue.Value = value;
    }

    public void BeginGamePlay() => GameplayStarted = true;

    /// <summary>Ends play: every pending wait and a scene load in progress are cancelled.</summary>
    public void StopGamePlay()
    {
        GameplayStarted = false;
        StopAllRoutines();
        CancelScheduled(nameof(WaitAndExecute));
    }

    /// <summary>
    /// A won level: the next level is unlocked and the level's coins are added, then the record is saved. Both stop at
    /// the largest 32-bit value instead of wrapping round to negative.
    /// </summary>
    public void SaveLevelProgress()
    {
        PlayerData.unlockedLevel = SaturatingAdd(PlayerData.unlockedLevel, 1);
        PlayerData.coin = SaturatingAdd(PlayerData.coin, EarnedCoinsOfCurrentLevel?.Invoke() ?? 0);
        SaveSystem.SavePlayerData(PlayerData);
    }

    /// <summary>Sets the level to play next (debug start, wrap after the last level) and saves; coins stay.</summary>
    public void SaveLevelProgress(int level)
    {
        PlayerData.unlockedLevel = level;
        SaveSystem.SavePlayerData(PlayerData);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="wait"/> seconds of game time (frozen while paused).</summary>
    public void WaitAndExecute(float wait, Action? action) => Schedule(nameof(WaitAndExecute), action ?? NoAction, wait);

    public void LoadGameScene() => StartRoutine(LoadScene(GameSceneName, null));

    public void LoadMenuScene() => StartRoutine(LoadScene(MenuSceneName, null));

    /// <summary>
    /// Loads a scene with its activation held back, lets it activate once it is ready, gives it a second of real time
    /// and a frame to settle, then calls <paramref name="onLevelLoad"/>.
    /// </summary>
    public IEnumerator<Wait> LoadScene(string sceneName, Action? onLevelLoad)
    {
        var load = Engine.Scenes.LoadSceneAsync(sceneName, holdActivation: true);
        if (load is null)
        {
            // Unknown scene: the engine has logged it; there is nothing to wait for.
            yield break;
        }

        Log.Info("Level loaded :" + load.Progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
        while (true)
        {
            if (load.IsDone)
            {
                onLevelLoad?.Invoke();
                yield break;
            }

            if (load.IsCancelled)
            {
                // A newer load replaced this one; it will never finish.
                yield break;
            }

            if (load.Progress >= 0.9f)
            {
                load.AllowActivation = true;
                Log.Info("Level loaded" + sceneName);
                yield return Wait.RealSeconds(1);
                yield return Wait.Frame;
            }
            else
            {
                yield return Wait.Frame;
            }
        }
    }

    public void Pause()
    {
        IsPause = true;
        Time.TimeScale = 0f;
    }

    public void UnPause()
    {
        IsPause = false;
        Time.TimeScale = 1f;
    }

    /// <summary>Reads the save file; a missing, damaged or unreadable file gives a new record.</summary>
    public void LoadPlayerData() => PlayerData = SaveSystem.LoadPlayerData() ?? new PlayerData();

    protected override void Awake()
    {
        // The game manager is the process's one long-lived object, even when the scene data placed it.
        SceneObject.KeepAcrossLoads();
        // Diagnostics are off in play; the host's verbose setting (Log.Verbose) still lets them through.
        Log.Enabled = false;
        PlatformServices.ScreenSleep.KeepAwake();
        LoadPlayerData();
        if (audioManager is null)
        {
            LoadAudioManager();
        }
    }

    private static int SaturatingAdd(int value, int add) => (int)Math.Clamp((long)value + add, int.MinValue, int.MaxValue);

    private static readonly Action NoAction = static () => { };

    private void LoadAudioManager()
    {
        var template = Engine.Scenes.LoadTemplate(AudioManagerResource);
        AudioManager? manager = null;
        if (template?.GetComponent<AudioManager>() is not null)
        {
            manager = Engine.Instantiate(template).GetComponent<AudioManager>();
        }

        if (manager is null)
        {
            Log.Error("GameManager -- ENABLE TO LOAD AUDIOMANAGER");
            return;
        }

        if (manager.IsDestroyed || (AudioManager.instance is not null && AudioManager.instance != manager))
        {
            // A manager was already live (placed by a scene); the copy has removed itself, so use the live one.
            audioManager = AudioManager.instance;
            return;
        }

        manager.SceneObject.Name = AudioManagerResource;
        audioManager = manager;
    }
}
