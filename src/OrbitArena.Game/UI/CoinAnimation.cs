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

    /// <summary>Starts a burst; an unfinished one stops launching, its coins in flight still land.</summary>
    public void StartAnimating()
    {
        if (cointPrefab is null)
        {
            return;
        }

        StopAllRoutines();
        StartRoutine(Burst());
    }

    private static Vector2 ScreenPoint(Transform t) =>
        t.SceneObject.GetComponent<RectTransform>() is { } rect ? rect.ScreenPosition : new Vector2(t.Position.X, t.Position.Y);

    private IEnumerator<Wait> Burst()
    {
        var gap = Wait.Seconds(delayBetween);
        for (int i = 0; i < coinCount; i++)
        {
            Launch();
            yield return gap;
        }
    }

    private void Launch()
    {
        var coin = Engine.Instantiate(cointPrefab!, parent: Transform);
        coin.Transform.LocalRotation = Quaternion.Identity;
        Tween tween;
        if (coin.GetComponent<RectTransform>() is { } rect)
        {
            if (fromTransform is not null)
            {
                rect.ScreenPosition = ScreenPoint(fromTransform);
            }

            var end = toTransform is null ? rect.ScreenPosition : ScreenPoint(toTransform);
            tween = Tweens.Jump(rect, end, JumpPower * rect.Engine.Ui.Scale, 1, duration);
        }
        else
        {
            if (fromTransform is not null)
            {
                coin.Transform.Position = fromTransform.Position;
            }

            tween = Tweens.Jump(coin.Transform, toTransform?.Position ?? coin.Transform.Position, JumpPower, 1, duration);
        }

        tween.SetEase(Ease.OutBounce).OnComplete(() =>
        {
            GameManager.Instance?.audioManager?.PlaySound("Coin", true);
            Engine.Destroy(coin);
            HapticTouchManager.LightHapticTouch();
        });
    }
}
