using System.Globalization;
using OrbitArena.Core;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;
using OrbitArena.Platform;
using OrbitArena.Players;
using OrbitArena.Services;
using OrbitArena.UI;

namespace OrbitArena.Levels;

/// <summary>
/// Picks the current level among the pre-built levels of the game scene, sets it up behind the loading panel, owns
/// the four game-wide events, and at a level's end stops play, saves a win and shows the result panel.
/// </summary>
public sealed class LevelController : Component
{
    /// <summary>Game seconds from a level's end to the result panel.</summary>
    public const float ResultDelay = 1.5f;

    /// <summary>The loading bar's value while the game scene reloads after the last level.</summary>
    public const float ReloadProgress = 10f;

    /// <summary>Colliders that may join during one attempt without the physics tables growing.</summary>
    public const int ColliderHeadroom = 64;

    private static readonly Wait OneRealSecond = Wait.RealSeconds(1);

    // The result panel's delayed calls, made once; the HUD is the one of the level that ended.
    private InGameUI? _resultHud;
    private Action? _showWin;

    // The handlers as delegates made once, so that leaving the events (at a level change, at quit) makes none.
    private Action<bool>? _onCompletion;
    private Action<Collectables>? _onCollected;
    private Action<Throwable>? _onThrown;
    private Action? _showLoss;

    /// <summary>The HUD; set in the scene data.</summary>
    public InGameUI gameHUD = null!;

    /// <summary>The levels in play order; set in the scene data.</summary>
    public LevelEngine[] levelEngines = [];

    /// <summary>A valid index forces the game to start at that level (the command line's --level).</summary>
    public int debugLevelIndex = -1;

    /// <summary>False while a level is being set up; the loading panel waits for it.</summary>
    public bool loadingComplete;

    private static readonly RunLocal<LevelController?> InstanceValue = new((LevelController?)null);
    private static readonly RunLocal<int> CurrentLevelIndexValue = new(0);
    private static readonly RunLocal<LevelEngine?> CurrentLevelEngineValue = new((LevelEngine?)null);
    private static readonly RunLocal<GameEvent<bool>> LevelCompletionValue = new(static () => new GameEvent<bool>());
    private static readonly RunLocal<GameEvent> LevelRestartedValue = new(static () => new GameEvent());
    private static readonly RunLocal<GameEvent<LevelEngine>> LevelStartedValue = new(static () => new GameEvent<LevelEngine>());
    private static readonly RunLocal<GameEvent<Collectables>> ItemCollectedValue = new(static () => new GameEvent<Collectables>());
    private static readonly RunLocal<GameEvent<Throwable>> ItemThrownValue = new(static () => new GameEvent<Throwable>());

    /// <summary>The controller created last.</summary>
    public static LevelController? instance
    {
        get => InstanceValue.Value;
        set => InstanceValue.Value = value;
    }

    /// <summary>Index of the current level in <see cref="levelEngines"/>; kept across reloads of the game scene.</summary>
    public static int currentLevelIndex
    {
        get => CurrentLevelIndexValue.Value;
        set => CurrentLevelIndexValue.Value = value;
    }

    /// <summary>Raised with true after a won level's celebration delay and with false when the player dies.</summary>
    public static GameEvent<bool> levelCompletionEvent => LevelCompletionValue.Value;

    /// <summary>Raised by a retry, before the level resets.</summary>
    public static GameEvent levelRestartedEvent => LevelRestartedValue.Value;

    /// <summary>Raised when play of a level begins: its first start and every retry (one attempt each).</summary>
    public static GameEvent<LevelEngine> levelStartedEvent => LevelStartedValue.Value;

    public static GameEvent<Collectables> ItemCollected => ItemCollectedValue.Value;

    public static GameEvent<Throwable> ItemThrown => ItemThrownValue.Value;

    /// <summary>The level being played. After a reload of the game scene it refers to the old scene's level until the new controller sets one.</summary>
    public static LevelEngine? CurrentLevelEngine
    {
        get => CurrentLevelEngineValue.Value;
        set => CurrentLevelEngineValue.Value = value;
    }

    /// <summary>The HUD of the current controller.</summary>
    public static InGameUI? InGameHUD => instance?.gameHUD;

    private static GameManager Manager => GameManager.Instance!;

    /// <summary>The continue button of the result panel: the next level, or the first one again after the last.</summary>
    public static void LoadNextLevel()
    {
        var controller = instance;
        if (controller is null)
        {
            return;
        }

        if (CurrentLevelEngine is { IsDestroyed: false } current)
        {
            current.SceneObject.SetActive(false);
        }

        if (currentLevelIndex + 1 < controller.levelEngines.Length)
        {
            currentLevelIndex += 1;
            Manager.audioManager?.PlayMusic("Bg", true);
            controller.LoadLevel();
        }
        else
        {
            currentLevelIndex = 0;
            Manager.SaveLevelProgress(currentLevelIndex + 1);
            controller.gameHUD.LoadingProgress(ReloadProgress);
            controller.gameHUD.loadingPanelVisibility(true);
            Manager.LoadGameScene();
        }
    }

    /// <summary>The retry button of the result panel: the current level from its start, without the loading panel.</summary>
    public static void RestartLevel()
    {
        if (levelRestartedEvent.HasSubscribers)
        {
            levelRestartedEvent.Raise();
        }

        instance?.RestartCurrentLevel();
    }

    /// <summary>Activates the level of <paramref name="levelIndex"/> and deactivates the others.</summary>
    public void SetLevel(int levelIndex)
    {
        if (levelEngines is null || levelEngines.Length == 0 || levelIndex >= levelEngines.Length)
        {
            return;
        }

        for (int i = 0; i < levelEngines.Length; i++)
        {
            if (i == levelIndex)
            {
                CurrentLevelEngine = levelEngines[i];
                levelEngines[i].SceneObject.SetActive(true);
            }
            else
            {
                levelEngines[i].SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Sets up the level of <see cref="currentLevelIndex"/> behind the loading panel.</summary>
    public void LoadLevel()
    {
        loadingComplete = false;
        StartRoutine(ShowLoadingPage());
        SetLevel(currentLevelIndex);
        if (CurrentLevelEngine is { IsDestroyed: false } level)
        {
            gameHUD.Init(level.cameraController.GetGameCamera);
            level.InitLevel(gameHUD);
        }

        ReserveForPlay();
        loadingComplete = true;
    }

    /// <summary>
    /// Room in the physics tables for what joins during an attempt (thrown items, weapons picked up), particle
    /// arrays for the level's and the HUD's effects not shown yet (blasts, confetti) and spare thrown items, made while
    /// the level is set up so that play itself grows nothing.
    /// </summary>
    private const int AnalyticsEventsPerAttempt = 32;

    // Delayed calls pending at once in an attempt: a body to hide per enemy, a few for the level's own moments.
    private const int ScheduledCallsAtOnce = 64;

    // Routines running at once: a stun per enemy, the player's blink and hop, the panels' counts and bursts.
    private const int RoutinesAtOnce = 64;

    private void ReserveForPlay()
    {
        PhysicsWorld.AttachTo(Engine).Reserve(ColliderHeadroom);

        // The best ratings are read now, not at the first win, and the analytics have room for the attempt's events.
        _ = LevelRecords.Current;
        if (Engine.GetSystem<AnalyticsSdks>()?.Recorder is { } analytics)
        {
            analytics.Reserve(AnalyticsEventsPerAttempt);
            // What is recorded so far goes to the file now, opened here rather than at the first flush in play.
            analytics.File?.OpenAhead();
            analytics.Flush();
        }

        Engine.ReserveScheduledCalls(ScheduledCallsAtOnce);
        Engine.ReserveRoutines(RoutinesAtOnce);
        AnalyticsReports.PrepareNames(currentLevelIndex);
        if (gameHUD is { IsDestroyed: false, resultUI: { } result })
        {
            result.PrepareForPlay();
        }
        var effects = Engine.Effects;
        var level = CurrentLevelEngine is { IsDestroyed: false } current ? current : null;
        var hud = gameHUD is { IsDestroyed: false } ? gameHUD : null;
        SceneObject[] roots = level is not null && hud is not null ? [level.SceneObject, hud.SceneObject]
            : level is not null ? [level.SceneObject]
            : hud is not null ? [hud.SceneObject]
            : [];
        if (level?.player is { IsDestroyed: false } player)
        {
            player.ReserveForThrows(effects, roots);
        }
        else
        {
            effects.ReserveFor(roots, [], 0);
        }
    }

    /// <summary>A copy makes its own delegates.</summary>
    protected override void OnCopied(Component original)
    {
        _onCompletion = null;
        _onCollected = null;
        _onThrown = null;
        _showWin = null;
        _showLoss = null;
    }

    /// <summary>Resets the current level in place.</summary>
    public void RestartCurrentLevel()
    {
        loadingComplete = false;
        gameHUD.ResetHUD();
        CurrentLevelEngine?.RestartLevel();
        ReserveForPlay();
        loadingComplete = true;
        Manager.audioManager?.PlayMusic("Bg", true);
    }

    public void OnLevelCompletion(bool success)
    {
        PlayRecord.Count(success, Engine.Time.RealTimeAsDouble);
        var manager = Manager;
        manager.StopGamePlay();
        var level = CurrentLevelEngine;
        level?.StopAllRoutines();
        gameHUD.SetPointerVisibility(false);
        gameHUD.RemoveAllHealthBars();
        if (success)
        {
            level?.cameraController.SetConffettiVisibility(true);
            manager.SaveLevelProgress();
        }

        _resultHud = gameHUD;
        MakeResultCalls();
        manager.WaitAndExecute(ResultDelay, success ? _showWin! : _showLoss!);
    }

    /// <summary>The loading panel: the bar creeps up while the level is set up, then fills and the panel hides.</summary>
    public IEnumerator<Wait> ShowLoadingPage()
    {
        float progress = 0f;
        gameHUD.LoadingProgress(progress);
        gameHUD.loadingPanelVisibility(true);
        yield return Wait.Until(() =>
        {
            Trace("Before - Progress : ", progress);
            if (progress < 80f)
            {
                progress += 10f;
                Trace("After - Progress : ", progress);
            }

            gameHUD.LoadingProgress(progress);
            return loadingComplete;
        });

        if (progress < 80f)
        {
            progress += 20f;
            Trace("After - Progress : ", progress);
        }

        gameHUD.LoadingProgress(progress);
        yield return OneRealSecond;
        gameHUD.LoadingProgress(100f);
        yield return OneRealSecond;
        gameHUD.loadingPanelVisibility(false);
    }

    public void OnItemCollected(Collectables collectables)
    {
        if (collectables is null || CurrentLevelEngine is not { } level)
        {
            return;
        }

        var arsenal = level.player.arsenal;
        if (collectables is CollectableBomb)
        {
            if (arsenal.BombCount > 0)
            {
                gameHUD.SetBombBtnInteractable(true);
            }

            gameHUD.SetBombCount(arsenal.BombCount);
        }
        else if (collectables is CollectableSpear)
        {
            if (arsenal.SpearCount > 0)
            {
                gameHUD.SetSpearBtnInteractable(true);
            }

            gameHUD.SetSpearCount(arsenal.SpearCount);
        }
    }

    public void OnItemThrown(Throwable throwable)
    {
        if (throwable is null || CurrentLevelEngine is not { } level)
        {
            return;
        }

        var arsenal = level.player.arsenal;
        if (throwable is ThrowableBomb)
        {
            if (arsenal.BombCount <= 0)
            {
                gameHUD.SetBombBtnInteractable(false);
            }

            gameHUD.SetBombCount(arsenal.BombCount);
        }
        else if (throwable is ThrowableSpear)
        {
            if (arsenal.SpearCount <= 0)
            {
                gameHUD.SetSpearBtnInteractable(false);
            }

            gameHUD.SetSpearCount(arsenal.SpearCount);
        }
    }

    protected override void Awake()
    {
        instance = this;
        loadingComplete = false;
        GameManager.EarnedCoinsOfCurrentLevel = static () => CurrentLevelEngine?.EarnedCoins ?? 0;
    }

    /// <summary>The delayed calls that show the result, made when the controller comes in rather than at the first win.</summary>
    private void MakeResultCalls()
    {
        _showWin ??= () => _resultHud?.DisplayResult(true);
        _showLoss ??= () => _resultHud?.DisplayResult(false);
    }

    protected override void OnEnable()
    {
        MakeResultCalls();
        levelCompletionEvent.Add(_onCompletion ??= OnLevelCompletion);
        ItemCollected.Add(_onCollected ??= OnItemCollected);
        ItemThrown.Add(_onThrown ??= OnItemThrown);
    }

    protected override void OnDisable()
    {
        levelCompletionEvent.Remove(_onCompletion ??= OnLevelCompletion);
        ItemCollected.Remove(_onCollected ??= OnItemCollected);
        ItemThrown.Remove(_onThrown ??= OnItemThrown);
    }

    /// <summary>The first frame: saved progress (or the debug level) becomes the current level, which is then loaded.</summary>
    protected override void Start()
    {
        var manager = Manager;
        int unlocked = manager.PlayerData.unlockedLevel;
        currentLevelIndex = unlocked >= 1 ? unlocked - 1 : 0;
        if (debugLevelIndex >= 0 && debugLevelIndex < levelEngines.Length)
        {
            currentLevelIndex = debugLevelIndex;
            manager.SaveLevelProgress(debugLevelIndex + 1);
        }
        else if (levelEngines.Length > 0 && currentLevelIndex >= levelEngines.Length)
        {
            // Progress stored beyond the list (the last level was won and the game closed before Continue, or the
            // list got shorter): start again at the first level, as Continue after the last level does.
            currentLevelIndex = 0;
            manager.SaveLevelProgress(currentLevelIndex + 1);
        }

        manager.audioManager?.PlayMusic("Bg", true);
        LoadLevel();
    }

    private static void Trace(string text, float progress)
    {
        // The same test as the log's own: the start-up switches Enabled off, and --verbose still wants these lines.
        if (Log.Enabled || Log.Verbose)
        {
            Log.Info(text + progress.ToString(CultureInfo.InvariantCulture));
        }
    }
}
