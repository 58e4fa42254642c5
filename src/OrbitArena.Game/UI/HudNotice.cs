using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Platform;

namespace OrbitArena.UI;

/// <summary>
/// A brief line at the bottom of the screen when the player saved a screenshot ("Screenshot saved: …png"), for a
/// few seconds of real time, so it shows while the game is paused too. It sits on an object that stays active and
/// shows or hides its own card.
/// </summary>
public sealed class HudNotice : Component
{
    /// <summary>Real seconds the notice stays.</summary>
    public const float Duration = 2.5f;

    public Label? caption;

    /// <summary>The card holding the caption; shown while the notice is.</summary>
    public SceneObject? card;

    private int _seen;

    public float Remaining { get; private set; }

    public bool IsShowing => card is { ActiveSelf: true };

    public void Show(string text)
    {
        if (caption is not null)
        {
            caption.Text = text;
        }

        Remaining = Duration;
        card?.SetActive(true);
    }

    protected override void Awake() => _seen = PlatformServices.LastScreenshot.Count;

    protected override void Update()
    {
        var shot = PlatformServices.LastScreenshot;
        if (shot.Count != _seen)
        {
            _seen = shot.Count;
            Show("Screenshot saved: " + shot.Name);
        }

        if (Remaining > 0f)
        {
            Remaining -= Time.UnscaledDeltaTime;
            if (Remaining <= 0f)
            {
                card?.SetActive(false);
            }
        }
    }
}
