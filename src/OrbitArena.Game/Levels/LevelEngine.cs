using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;
using OrbitArena.Enemies;
using OrbitArena.Players;
using OrbitArena.UI;

namespace OrbitArena.Levels;

/// <summary>
/// One pre-built level: sets up and resets its player, enemies, pick-ups and camera, keeps the living enemies, pays
/// for kills, decides win and loss, and feeds the target pointer with the nearest living enemy.
/// </summary>
public sealed class LevelEngine : Component
{
    /// <summary>Game seconds from the last kill to the celebration and the completion event.</summary>
    public const float WinDelay = 1.5f;

    /// <summary>Game seconds between two nearest-enemy scans.</summary>
    public const float ScanInterval = 0.05f;

    private static readonly Wait ScanWait = Wait.Seconds(ScanInterval);

    // The nearest-enemy scan, kept for the next attempt.
    private Routine? _scan;

    // The win's delayed call, made once, and the player it celebrates.
    private Action? _celebrateWin;
    private Player? _winner;

    /// <summary>The level's player; set in the scene data.</summary>
    public Player player = null!;

    /// <summary>Every enemy of the level in a fixed order, herds included; set in the scene data.</summary>
    public List<Enemy>? enemies;

    /// <summary>The level's follow camera; set in the scene data.</summary>
    public CameraController cameraController = null!;

    /// <summary>The level's pick-ups; set in the scene data.</summary>
    public Collectables[]? collectables;

    /// <summary>The level's name in the designer data; set in the scene data.</summary>
    public string levelName = string.Empty;

    /// <summary>The HUD, given at set-up.</summary>
    public InGameUI? inGameUI;

    /// <summary>The enemies still alive, in the order of <see cref="enemies"/>.</summary>
    public List<Enemy>? enemiesAlive;

    /// <summary>Coins paid for each enemy killed.</summary>
    public static int RewardCoin
    {
        get => RewardCoinValue.Value;
        set => RewardCoinValue.Value = value;
    }

    private static readonly RunLocal<int> RewardCoinValue = new(20);

    /// <summary>Coins earned in the current play of the level.</summary>
    public int EarnedCoins { get; private set; }

    /// <summary>
    /// The current play has been decided, won (the last enemy fell) or lost (the player fell). From then on no kill
    /// and no death changes the outcome: a spear still in flight cannot turn a loss into a win, nor a late blast a
    /// win into a loss.
    /// </summary>
    public bool IsOver { get; private set; }

    private static GameManager Manager => GameManager.Instance!;

    private InGameUI Hud => LevelController.InGameHUD ?? inGameUI!;

    /// <summary>First set-up of the level.</summary>
    public void InitLevel(InGameUI gameUI)
    {
        _celebrateWin ??= CelebrateWin;
        inGameUI = gameUI;
        player.Init();
        inGameUI.CreateHealthbarUI(player);
        if (enemies is not null)
        {
            enemiesAlive = [];
            foreach (var enemy in enemies)
            {
                enemy.InitEnemy();
                inGameUI.CreateHealthbarUI(enemy);
                enemiesAlive.Add(enemy);
            }
        }

        cameraController.Init(player.Transform);
        SetUpPickups(firstTime: true);
        BeginPlay();
    }

    /// <summary>Puts the level back to its start; the camera keeps following as it was.</summary>
    public void RestartLevel()
    {
        enemiesAlive?.Clear();
        inGameUI!.RemoveAllHealthBars();
        player.ResetPlayer();
        inGameUI.CreateHealthbarUI(player);
        if (enemies is not null)
        {
            enemiesAlive ??= [];
            foreach (var enemy in enemies)
            {
                if (!enemy.IsAlive)
                {
                    enemy.SceneObject.SetActive(false);
                    enemy.SceneObject.SetActive(true);
                }

                enemy.ResetEnemy();
                inGameUI.CreateHealthbarUI(enemy);
                enemiesAlive.Add(enemy);
            }
        }

        SetUpPickups(firstTime: false);
        BeginPlay();
    }

    /// <summary>An enemy's report after a hit it took while alive (a herd reports for its pocket enemies).</summary>
    public void OnEnemyGetHit(Enemy enemy)
    {
        if (IsOver || enemies is null || !ReferenceLists.Contains(enemies, enemy))
        {
            return;
        }

        int health = enemy.Health;
        if (health > 0)
        {
            inGameUI!.UpdateHealthBar(enemy, health / (float)enemy.EnemyProperty.health);
            return;
        }

        inGameUI!.RemoveHealthBar(enemy);
        if (enemiesAlive is null || !ReferenceLists.Remove(enemiesAlive, enemy))
        {
            // Counted already: a herd goes on reporting after its health reached 0.
            return;
        }

        EarnedCoins += RewardCoin;
        if (enemiesAlive.Count == 0)
        {
            IsOver = true;
            _winner = player;
            player.SetControlActive(false);
            Manager.WaitAndExecute(WinDelay, _celebrateWin ??= CelebrateWin);
        }

        Hud.SetEnemyCount(enemiesAlive.Count);
    }

    private void CelebrateWin()
    {
        // A player killed during the wait keeps lying where it fell; the win stands.
        if (_winner is { IsAlive: true } winner)
        {
            winner.Celebrate();
        }

        if (LevelController.levelCompletionEvent.HasSubscribers)
        {
            LevelController.levelCompletionEvent.Raise(true);
        }
    }

    /// <summary>A copy makes its own delegate.</summary>
    protected override void OnCopied(Component original)
    {
        _celebrateWin = null;
        _winner = null;
    }

    /// <summary>The player's report after a hit it took while alive and not stunned.</summary>
    public void OnPlayerGetHit()
    {
        if (player is null || player.IsDestroyed)
        {
            return;
        }

        if (player.Health > 0)
        {
            inGameUI!.UpdateHealthBar(player, player.Health / player.MaxHealth);
            return;
        }

        inGameUI!.RemoveHealthBar(player);
        if (IsOver)
        {
            return;
        }

        IsOver = true;
        if (LevelController.levelCompletionEvent.HasSubscribers)
        {
            LevelController.levelCompletionEvent.Raise(false);
        }
    }

    /// <summary>The nearest living enemy to the player; on equal distances the one met first in the list.</summary>
    public Transform? GetClosestEnemyAlive()
    {
        if (enemiesAlive is null)
        {
            return null;
        }

        float best = float.PositiveInfinity;
        Transform? result = null;
        var from = player.Transform.Position;
        foreach (var enemy in enemiesAlive)
        {
            float distance = Vector3.Distance(enemy.Transform.Position, from);
            if (distance < best)
            {
                best = distance;
                result = enemy.Transform;
            }
        }

        return result;
    }

    /// <summary>Hands the nearest living enemy to the target pointer 20 times a second of game time while play goes on.</summary>
    public IEnumerator<Wait> ScanForNearestEnemy() => new ScanSteps();

    /// <summary>A frame's wait, then a scan every <see cref="ScanInterval"/> while play goes on.</summary>
    private sealed class ScanSteps : RoutineSteps
    {
        protected override Wait? Step(int step)
        {
            if (step == 0)
            {
                return Wait.Frame;
            }

            var level = (LevelEngine)Owner!;
            if (!Manager.GameplayStarted)
            {
                return null;
            }

            level.Hud.SetPointerTarget(level.GetClosestEnemyAlive());
            return ScanWait;
        }
    }

    private void BeginPlay()
    {
        Hud.SetEnemyCount(enemiesAlive?.Count ?? 0);
        EarnedCoins = 0;
        IsOver = false;
        Manager.BeginGamePlay();
        PlayRecord.Begin(LevelController.currentLevelIndex, levelName, Engine.Time.RealTimeAsDouble);
        LevelController.levelStartedEvent.Raise(this);
        RunSteps(ref _scan, static () => new ScanSteps());
    }

    private void SetUpPickups(bool firstTime)
    {
        if (collectables is not { Length: > 0 })
        {
            return;
        }

        bool spearMet = false;
        bool bombMet = false;
        foreach (var item in collectables)
        {
            if (firstTime)
            {
                item.InitItem();
            }
            else
            {
                item.ResetItem();
            }

            if (item is CollectableSpear && !spearMet)
            {
                spearMet = true;
                Hud.SetSpearBtnVisibility(true);
                Hud.SetSpearBtnInteractable(false);
            }
            else if (item is CollectableBomb && !bombMet)
            {
                bombMet = true;
                Hud.SetBombBtnVisibility(true);
                Hud.SetBombBtnInteractable(false);
            }
        }
    }
}
