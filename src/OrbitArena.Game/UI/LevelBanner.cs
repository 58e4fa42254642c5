using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.UI;

/// <summary>
/// The level's name across the upper screen at each level start ("Level 3 · Twin Pillars"), for two seconds of
/// play once the loading panel is gone, fading out at the end.
/// </summary>
public sealed class LevelBanner : Component
{
    /// <summary>Seconds of play the banner stays.</summary>
    public const float Duration = 2f;

    /// <summary>Seconds of its end over which it fades.</summary>
    public const float FadeTime = 0.4f;

    public Label? caption;

    /// <summary>The banner's backing card, faded with the caption.</summary>
    public Image? card;

    /// <summary>While this is showing, the banner waits: it is not seen behind it.</summary>
    public SceneObject? waitWhileShown;

    private float _cardAlpha = -1f;

    /// <summary>Seconds left before the banner goes.</summary>
    public float Remaining { get; private set; }

    public bool IsShowing => SceneObject.ActiveSelf;

    public static string TextFor(int levelIndex, string levelName) =>
        string.IsNullOrEmpty(levelName) ? $"Level {levelIndex + 1}" : $"Level {levelIndex + 1} · {levelName}";

    public void Show(string text)
    {
        if (caption is not null)
        {
            caption.Text = text;
        }

        Remaining = Duration;
        SetAlpha(1f);
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        Remaining = 0f;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (waitWhileShown is { ActiveInHierarchy: true })
        {
            return;
        }

        Remaining -= Time.DeltaTime;
        if (Remaining <= 0f)
        {
            Hide();
            return;
        }

        SetAlpha(Math.Clamp(Remaining / FadeTime, 0f, 1f));
    }

    private void SetAlpha(float alpha)
    {
        if (card is not null)
        {
            if (_cardAlpha < 0f)
            {
                _cardAlpha = card.Color.A;
            }

            card.Color = card.Color with { A = _cardAlpha * alpha };
        }

        if (caption is not null)
        {
            caption.Color = caption.Color with { A = alpha };
        }
    }
}
