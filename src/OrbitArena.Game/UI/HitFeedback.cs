using System.Globalization;
using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Levels;
using OrbitArena.Players;

namespace OrbitArena.UI;

/// <summary>
/// Makes every landed hit felt, without touching a rule: the struck figure flashes bright through its own material,
/// sparks fly from the contact along the blow (a heavier burst and a ring for a killing blow), a number of the
/// damage rises from the figure and fades; when the player is the one hurt the view shakes and the screen's edges
/// pulse red, unless the screen-shake switch is off. Everything is made up front and reused: a hit allocates nothing.
/// </summary>
public sealed class HitFeedback : Component
{
    // The hit handler as one delegate, so that leaving the event (at a level change, at quit) makes none.
    private Action<HitReport>? _onHit;

    /// <summary>Seconds of the body flash.</summary>
    public const float FlashDuration = 0.1f;

    /// <summary>Seconds of the red edge pulse.</summary>
    public const float PulseDuration = 0.4f;

    /// <summary>Seconds a damage number stays.</summary>
    public const float NumberDuration = 0.8f;

    /// <summary>Reference pixels a damage number rises over its life.</summary>
    public const float NumberRise = 56f;

    /// <summary>Reference pixels over the figure's bar anchor a number starts at, clear of the bar's top.</summary>
    public const float NumberStart = 30f;

    /// <summary>Size and length of the view's shake when the player is hurt, in world units and seconds.</summary>
    public const float ShakeAmplitude = 0.35f;

    public const float ShakeDuration = 0.2f;

    /// <summary>The sound a killing blow adds.</summary>
    public const string KnockoutSound = "KnockoutRing";

    /// <summary>The emission a flash adds at its start, fading to nothing.</summary>
    public Color flashEmission = new(0.9f, 0.9f, 0.85f);

    /// <summary>Spark bursts for ordinary hits, used in turn; level data.</summary>
    public ParticleEffect[] sparks = [];

    /// <summary>The heavier burst of a killing blow; level data.</summary>
    public ParticleEffect? heavySparks;

    /// <summary>The pooled damage numbers; level data.</summary>
    public Label[] numbers = [];

    /// <summary>The colours of a number over an enemy and over the player.</summary>
    public Color enemyNumberColor = new(1f, 0.9f, 0.3f);

    public Color playerNumberColor = new(1f, 0.4f, 0.35f);

    /// <summary>The node holding the red frame round the screen, shown while it pulses; level data.</summary>
    public SceneObject? edgePulse;

    /// <summary>The frame's edges, faded together; level data.</summary>
    public Image[] edges = [];

    /// <summary>The strongest alpha of the edge pulse.</summary>
    public float pulseAlpha = 0.6f;

    // Every number a hit can show, written once when the feedback is first switched on, so that no hit in play
    // makes a string (nor the table itself, which a field initialiser would make at the first hit).
    private static string[]? s_numberTexts;

    private readonly Flash[] _flashes = new Flash[24];
    private readonly Rising[] _rising = new Rising[32];
    private int _nextSpark;
    private int _nextNumber;
    private float _pulseLeft;

    /// <summary>Seconds left of the edge pulse (0 when none runs).</summary>
    public float PulseLeft => _pulseLeft;

    /// <summary>Whether <paramref name="material"/> is flashing now.</summary>
    public bool IsFlashing(Material? material)
    {
        for (int i = 0; i < _flashes.Length; i++)
        {
            if (_flashes[i].Left > 0f && ReferenceEquals(_flashes[i].Material, material))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnEnable()
    {
        s_numberTexts ??= MakeNumberTexts();
        HitReports.Hit.Add(_onHit ??= OnHit);
    }

    protected override void OnDisable()
    {
        HitReports.Hit.Remove(_onHit ??= OnHit);
        EndAll();
    }

    /// <summary>A copy makes its own handler.</summary>
    protected override void OnCopied(Component original) => _onHit = null;

    private void OnHit(HitReport hit)
    {
        StartFlash(hit.Target.bodyMaterial);
        Burst(hit);
        ShowNumber(hit);
        if (hit.Fatal)
        {
            GameManager.Instance?.audioManager?.PlaySound(KnockoutSound, true);
        }

        if (hit.Target.avatarType == Avatar.AvatarType.Player && ComfortSettings.ScreenShake)
        {
            LevelController.CurrentLevelEngine?.cameraController.Shake(ShakeAmplitude, ShakeDuration);
            StartPulse();
        }
    }

    private void StartFlash(Material? material)
    {
        if (material is null)
        {
            return;
        }

        int free = -1;
        for (int i = 0; i < _flashes.Length; i++)
        {
            if (ReferenceEquals(_flashes[i].Material, material) && _flashes[i].Left > 0f)
            {
                // Already bright: it starts over from its own colour.
                _flashes[i].Left = FlashDuration;
                return;
            }

            if (free < 0 && _flashes[i].Left <= 0f)
            {
                free = i;
            }
        }

        if (free < 0)
        {
            return;
        }

        _flashes[free] = new Flash(material, material.Emission, FlashDuration);
        material.Emission = Add(material.Emission, flashEmission, 1f);
    }

    private void Burst(HitReport hit)
    {
        var effect = hit.Fatal && heavySparks is not null ? heavySparks : sparks.Length > 0 ? sparks[_nextSpark++ % sparks.Length] : null;
        if (effect is null)
        {
            return;
        }

        // The effect's cone flies along its local +y: turn that to the blow's direction, tipped a little upwards.
        var along = Vector3.Normalize(hit.Direction + new Vector3(0f, 0.35f, 0f));
        effect.Transform.Position = hit.Point;
        effect.Transform.Rotation = FromUp(along);
        effect.Play();
    }

    private void ShowNumber(HitReport hit)
    {
        if (numbers.Length == 0 || hit.Damage <= 0)
        {
            return;
        }

        int slot = _nextNumber++ % numbers.Length;
        var label = numbers[slot];
        var follow = hit.Target.healthBarTarget is { IsDestroyed: false } a ? a : null;
        var anchor = follow?.Transform.Position ?? hit.Point + Vector3.UnitY;
        label.Text = TextOf(hit.Damage);
        label.Color = hit.Target.avatarType == Avatar.AvatarType.Player ? playerNumberColor : enemyNumberColor;
        _rising[slot] = new Rising(follow, anchor, NumberDuration);
        label.SceneObject.SetActive(true);
        PlaceNumber(slot);
    }

    private void StartPulse()
    {
        if (edgePulse is null)
        {
            return;
        }

        _pulseLeft = PulseDuration;
        SetEdgeAlpha(pulseAlpha);
        edgePulse.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _flashes.Length; i++)
        {
            ref var flash = ref _flashes[i];
            if (flash.Left <= 0f || flash.Material is null)
            {
                continue;
            }

            flash.Left -= dt;
            float k = MathF.Max(0f, flash.Left / FlashDuration);
            flash.Material.Emission = k > 0f ? Add(flash.Base, flashEmission, k) : flash.Base;
            if (k <= 0f)
            {
                flash = default;
            }
        }

        int count = Math.Min(numbers.Length, _rising.Length);
        for (int i = 0; i < count; i++)
        {
            if (_rising[i].Left <= 0f)
            {
                continue;
            }

            _rising[i].Left -= dt;
            if (_rising[i].Left <= 0f)
            {
                numbers[i].SceneObject.SetActive(false);
                continue;
            }

            PlaceNumber(i);
        }

        if (_pulseLeft > 0f && edgePulse is not null)
        {
            _pulseLeft = MathF.Max(0f, _pulseLeft - dt);
            float k = _pulseLeft / PulseDuration;
            SetEdgeAlpha(pulseAlpha * k * k);
            if (_pulseLeft <= 0f)
            {
                edgePulse.SetActive(false);
            }
        }
    }

    /// <summary>Over the figure, risen by its age and fading in its last part; kept inside the safe area.</summary>
    private void PlaceNumber(int slot)
    {
        var label = numbers[slot];
        var camera = LevelController.CurrentLevelEngine?.cameraController.GetGameCamera;
        var rect = label.GetComponent<RectTransform>();
        if (camera is null || rect is null)
        {
            return;
        }

        float age = 1f - (_rising[slot].Left / NumberDuration);
        var ui = UiSystem.Of(Engine);
        float scale = ui.Scale;
        // It rides with the figure (a knocked-back player keeps its number over its bar), or stays where the hit was.
        var follow = _rising[slot].Follow;
        var screen = camera.WorldToScreenPoint(follow is { IsDestroyed: false } ? follow.Transform.Position : _rising[slot].Anchor);
        var at = new Vector2(screen.X, screen.Y + ((NumberStart + (NumberRise * age)) * scale));
        rect.ScreenPosition = SafeArea.Of(ui.ScreenSize, scale).ClampBox(at, 30f * scale, 48f * scale);
        float alpha = age < 0.6f ? 1f : MathF.Max(0f, (1f - age) / 0.4f);
        label.Color = label.Color with { A = alpha };
    }

    private void EndAll()
    {
        for (int i = 0; i < _flashes.Length; i++)
        {
            if (_flashes[i].Left > 0f && _flashes[i].Material is { } material)
            {
                material.Emission = _flashes[i].Base;
            }

            _flashes[i] = default;
        }

        for (int i = 0; i < _rising.Length; i++)
        {
            _rising[i] = default;
        }

        foreach (var label in numbers)
        {
            label.SceneObject.SetActive(false);
        }

        _pulseLeft = 0f;
        edgePulse?.SetActive(false);
    }

    private void SetEdgeAlpha(float alpha)
    {
        foreach (var edge in edges)
        {
            edge.Color = edge.Color with { A = alpha };
        }
    }

    private static string[] MakeNumberTexts()
    {
        var texts = new string[1000];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    private static string TextOf(int damage)
    {
        var texts = s_numberTexts ??= MakeNumberTexts();
        return (uint)damage < (uint)texts.Length ? texts[damage] : damage.ToString(CultureInfo.InvariantCulture);
    }

    private static Color Add(Color a, Color b, float k) =>
        new(MathF.Min(1f, a.R + (b.R * k)), MathF.Min(1f, a.G + (b.G * k)), MathF.Min(1f, a.B + (b.B * k)), a.A);

    /// <summary>The turn that takes +y to <paramref name="direction"/> (unit length).</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private record struct Flash(Material? Material, Color Base, float Left);

    private record struct Rising(SceneObject? Follow, Vector3 Anchor, float Left);
}
