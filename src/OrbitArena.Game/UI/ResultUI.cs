using System.Globalization;
using OrbitArena.Core;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tweening;
using OrbitArena.Engine.UI;
using OrbitArena.Levels;
using OrbitArena.Services;

namespace OrbitArena.UI;

/// <summary>
/// The end-of-level panel, in a win variant (earned coins, the coin total counting up, Continue) and a lose variant
/// (Retry). Showing it plays the win or lose music and reports the outcome.
/// </summary>
public class ResultUI : Component
{
    /// <summary>Game seconds before the coin total starts counting.</summary>
    public const float CountDelay = 0.75f;

    /// <summary>Game seconds the count-up takes.</summary>
    public const float CountDuration = 2f;

    /// <summary>Whole numbers with a comma between groups of three digits, whatever the machine's locale.</summary>
    public const string GroupedFormat = "#,0";

    public SceneObject winPanel = null!;

    /// <summary>The coins that fly to the total when the win panel shows; built ahead by <see cref="PrepareForPlay"/>.</summary>
    public CoinAnimation? coinBurst;

    public SceneObject failPanel = null!;

    /// <summary>The coins earned in this level; level data.</summary>
    public Label? scoreText;

    /// <summary>The player's coin total; level data.</summary>
    public Label? totalCoinText;

    /// <summary>The win panel's stars, left to right; as many as the rating are lit. Level data.</summary>
    public Image[]? stars;

    /// <summary>Colours of a lit and an unlit star.</summary>
    public Color starLit = Color.White;

    public Color starDim = new(1f, 1f, 1f, 0.2f);

    /// <summary>"New best!", shown when the win beats the level's best rating; level data.</summary>
    public SceneObject? newBest;

    // The label the kept count-up counts on.
    private Label? _countedLabel;

    /// <summary>The rating of the last win shown, from 1 to 3.</summary>
    public int LastRating { get; private set; }

    /// <summary>Whether the last win shown set a new best rating for its level.</summary>
    public bool LastWasNewBest { get; private set; }

    /// <summary>The running count-up, if any.</summary>
    public CounterTween? CoinCounter { get; private set; }

    private static AudioManager? Audio => GameManager.Instance?.audioManager;

    public void SetVisibility(bool flag) => SceneObject.SetActive(flag);

    /// <summary>A copy makes its own count-up.</summary>
    protected override void OnCopied(Component original)
    {
        CoinCounter = null;
        _countedLabel = null;
    }

    /// <summary>Fills and shows the panel.</summary>
    // The numbers as plain digits, written into the labels' own buffers (no string per win).
    private const string WholeNumber = "0";

    /// <summary>
    /// Made while a level is set up, so that the first win in play makes nothing: the coin burst's coins and the
    /// count-up (stopped; the win runs it between its own numbers).
    /// </summary>
    public void PrepareForPlay()
    {
        coinBurst?.Prepare();
        totalCoinText?.ReserveNumber();
        scoreText?.ReserveNumber();
        if (totalCoinText is not null && CoinCounter is null)
        {
            _countedLabel = totalCoinText;
            CoinCounter = Tweens.Counter(totalCoinText, 0, 0, CountDuration, GroupedFormat);
            CoinCounter.SetDelay(CountDelay);
            CoinCounter.Kill();
        }
    }

    public virtual void DiplayResult(bool success)
    {
        int level = LevelController.currentLevelIndex;
        if (success)
        {
            int coin = GameManager.Instance?.PlayerData.coin ?? 0;
            int earned = LevelController.CurrentLevelEngine?.EarnedCoins ?? 0;
            // The total was saved with this level's coins in it already.
            int from = Math.Max(0, coin - earned);
            if (totalCoinText is not null)
            {
                totalCoinText.SetNumber(from, WholeNumber);
            }

            if (scoreText is not null)
            {
                scoreText.SetNumber(earned, WholeNumber);
            }

            ShowRating(level);
            failPanel.SetActive(false);
            winPanel.SetActive(true);
            Audio?.PlayMusic("Win", true);
            // The count-up of the last win runs again when it counted on the same label.
            CoinCounter?.Kill();
            if (totalCoinText is null)
            {
                CoinCounter = null;
            }
            else if (CoinCounter is not null && ReferenceEquals(_countedLabel, totalCoinText))
            {
                CoinCounter.Restart(from, coin);
            }
            else
            {
                _countedLabel = totalCoinText;
                CoinCounter = Tweens.Counter(totalCoinText, from, coin, CountDuration, GroupedFormat);
                CoinCounter.SetDelay(CountDelay);
            }

            AnalyticsReports.LevelCompleted(level);
        }
        else
        {
            winPanel.SetActive(false);
            failPanel.SetActive(true);
            Audio?.PlayMusic("Lose", true);
            AnalyticsReports.LevelFailed(level);
        }

        SetVisibility(true);
    }

    /// <summary>Rates the win by the health the player kept and records it as the level's best when it is one.</summary>
    private void ShowRating(int levelIndex)
    {
        var player = LevelController.CurrentLevelEngine?.player;
        LastRating = player is null ? StarRating.Lowest : StarRating.For(player.Health, player.MaxHealth);
        LastWasNewBest = LevelRecords.Current.Offer(levelIndex + 1, LastRating);
        if (stars is not null)
        {
            for (int i = 0; i < stars.Length; i++)
            {
                stars[i].Color = i < LastRating ? starLit : starDim;
            }
        }

        newBest?.SetActive(LastWasNewBest);
    }

    public void OnContinueBtnPressed()
    {
        Audio?.PlaySound(InGameUI.TapSound, true);
        SetVisibility(false);
        LevelController.LoadNextLevel();
    }

    public void OnRetryBtnPressed()
    {
        Audio?.PlaySound(InGameUI.TapSound, true);
        SetVisibility(false);
        LevelController.RestartLevel();
    }
}
