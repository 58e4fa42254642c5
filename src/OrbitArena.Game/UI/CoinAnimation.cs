using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;
using OrbitArena.Engine.Tweening;
using OrbitArena.Engine.UI;
using OrbitArena.Services;

namespace OrbitArena.UI;

/// <summary>
/// A burst of coins that fly one after another from one point to another, each landing with a "Coin" sound and a
/// light haptic tick. On the UI layer the points are screen positions of UI elements.
/// </summary>
public class CoinAnimation : Component
{
    /// <summary>Height of each coin's arc.</summary>
    public const float JumpPower = 3f;

    /// <summary>One coin; level data.</summary>
    public SceneObject? cointPrefab;

    /// <summary>Where the coins start; level data.</summary>
    public Transform? fromTransform;

    /// <summary>Where the coins land; level data.</summary>
    public Transform? toTransform;

    public int coinCount = 10;

    /// <summary>Flight time of one coin, in seconds.</summary>
    public float duration = 2f;

    /// <summary>Game seconds between two launches.</summary>
    public float delayBetween = 0.2f;

    private List<Flight> _landed = [];

    // The burst routine, kept for the next burst; its maker is made with the type, not at the first call.
    private static readonly Func<BurstSteps> MakeBurst = static () => new BurstSteps();
    private Routine? _burst;

    /// <summary>
    /// Builds the burst's coins, hidden, with their hops and the burst's routine, while the HUD is set up, so that the
    /// first burst in play makes nothing. Coins already kept count; the hops are made at the UI scale of now.
    /// </summary>
    public void Prepare()
    {
        if (cointPrefab is null)
        {
            return;
        }

        PrepareSteps(ref _burst, MakeBurst);
        _ = Wait.Seconds(delayBetween); // the gap between launches, made now rather than at the first burst
        _landed.EnsureCapacity(coinCount);
        while (_landed.Count < coinCount)
        {
            var coin = Engine.Instantiate(cointPrefab, parent: Transform);
            coin.SetActive(false);
            var hop = coin.GetComponent<RectTransform>() is { } rect
                ? Tweens.Jump(rect, rect.ScreenPosition, JumpPower * rect.Engine.Ui.Scale, 1, duration)
                : Tweens.Jump(coin.Transform, coin.Transform.Position, JumpPower, 1, duration);
            hop.Kill();
            _landed.Add(new Flight(this, coin) { Tween = hop });
        }
    }

    /// <summary>Starts a burst; an unfinished one stops launching, its coins in flight still land.</summary>
    public void StartAnimating()
    {
        if (cointPrefab is null)
        {
            return;
        }

        StopAllRoutines();
        RunSteps(ref _burst, MakeBurst);
    }

    /// <summary>A copy keeps no coins of the original.</summary>
    protected override void OnCopied(Component original) => _landed = [];

    /// <summary>The burst's routine is made when the panel is built, not at the first win.</summary>
    protected override void Awake() => PrepareSteps(ref _burst, MakeBurst);

    private static Vector2 ScreenPoint(Transform t) =>
        t.SceneObject.GetComponent<RectTransform>() is { } rect ? rect.ScreenPosition : new Vector2(t.Position.X, t.Position.Y);

    /// <summary>A coin launched at each step, <see cref="delayBetween"/> apart (as it was when the burst began).</summary>
    private sealed class BurstSteps : RoutineSteps
    {
        private Wait _gap = Wait.Frame;

        protected override Wait? Step(int step)
        {
            var burst = (CoinAnimation)Owner!;
            if (step == 0)
            {
                _gap = Wait.Seconds(burst.delayBetween);
            }

            if (step >= burst.coinCount)
            {
                return null;
            }

            burst.Launch();
            return _gap;
        }
    }

    private void Launch()
    {
        // Coins that landed wait hidden for the next burst, with their flight, so a burst makes nothing new.
        Flight? flight = null;
        while (flight is null && _landed.Count > 0)
        {
            flight = _landed[^1];
            _landed.RemoveAt(_landed.Count - 1);
            if (flight.Coin.IsDestroyed)
            {
                flight = null;
            }
        }

        if (flight is null)
        {
            flight = new Flight(this, Engine.Instantiate(cointPrefab!, parent: Transform));
        }
        else
        {
            flight.Coin.SetActive(true);
        }

        var coin = flight.Coin;
        coin.Transform.LocalRotation = Quaternion.Identity;
        JumpTween tween;
        if (coin.GetComponent<RectTransform>() is { } rect)
        {
            if (fromTransform is not null)
            {
                rect.ScreenPosition = ScreenPoint(fromTransform);
            }

            var end = toTransform is null ? rect.ScreenPosition : ScreenPoint(toTransform);
            tween = flight.Tween is { IsActive: false } kept
                ? kept.Restart(end)
                : Tweens.Jump(rect, end, JumpPower * rect.Engine.Ui.Scale, 1, duration);
        }
        else
        {
            if (fromTransform is not null)
            {
                coin.Transform.Position = fromTransform.Position;
            }

            var end = toTransform?.Position ?? coin.Transform.Position;
            tween = flight.Tween is { IsActive: false } kept ? kept.Restart(end) : Tweens.Jump(coin.Transform, end, JumpPower, 1, duration);
        }

        flight.Tween = tween;
        tween.SetEase(Ease.OutBounce).OnComplete(flight.Land);
    }

    /// <summary>One coin and its hop, kept from one burst to the next.</summary>
    private sealed class Flight
    {
        private readonly CoinAnimation _owner;

        public Flight(CoinAnimation owner, SceneObject coin)
        {
            _owner = owner;
            Coin = coin;
            Land = Landed;
        }

        public SceneObject Coin { get; }

        public JumpTween? Tween { get; set; }

        public Action Land { get; }

        private void Landed()
        {
            GameManager.Instance?.audioManager?.PlaySound("Coin", true);
            HapticTouchManager.LightHapticTouch();
            if (Coin.IsDestroyed)
            {
                return;
            }

            Coin.SetActive(false);
            _owner._landed.Add(this);
        }
    }
}
