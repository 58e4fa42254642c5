using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tweening;
using OrbitArena.Engine.UI;
using OrbitArena.Players;

namespace OrbitArena.UI;

/// <summary>Owns the health bars of the level, one per avatar, each a child of this node.</summary>
public class HealthBarManager : Component
{
    /// <summary>Copied once per avatar; level data.</summary>
    public SceneObject? healthbarPrefab;

    /// <summary>Vertical offset in screen pixels above the anchor's screen position; level data.</summary>
    public float y_offset;

    /// <summary>The front colour of the player's own bar (the template's colour serves the enemies); level data.</summary>
    public Color? playerBarColor;

    /// <summary>The bars by avatar; absent before the first <see cref="Init"/>.</summary>
    public Dictionary<Avatar, Healthbar>? healthbarList;

    public Camera? gameCam;

    // Bars taken off the level wait hidden here for the next one, so a restart builds nothing new.
    private readonly Stack<Healthbar> _spare = new();

    /// <summary>A new, empty map for the level; bars still present are no longer listed.</summary>
    public void Init(Camera? camera)
    {
        gameCam = camera;
        healthbarList = [];
    }

    public void CreateHealthBar(Avatar? avatar)
    {
        if (avatar is null || healthbarList is null || healthbarList.ContainsKey(avatar))
        {
            return;
        }

        var bar = TakeSpare() ?? NewBar();
        if (bar.slider is not null)
        {
            var look = healthbarPrefab?.GetComponent<Healthbar>()?.slider;
            bar.slider.FillColor = avatar.avatarType == Avatar.AvatarType.Player && playerBarColor is { } colour
                ? colour
                : look?.FillColor ?? bar.slider.FillColor;
        }

        bar.Init(gameCam, avatar.healthBarTarget, y_offset);
        healthbarList[avatar] = bar;

        // Room to keep every bar when they are all put away at the level's end.
        _spare.EnsureCapacity(healthbarList.Count + _spare.Count);
    }

    public void RemoveHealthBar(Avatar? avatar)
    {
        if (avatar is null || healthbarList is null || !healthbarList.TryGetValue(avatar, out var bar))
        {
            return;
        }

        // A bar destroyed elsewhere keeps its entry.
        if (!bar.IsDestroyed && !bar.SceneObject.IsDestroyed)
        {
            Spare(bar);
            healthbarList.Remove(avatar);
        }
    }

    /// <summary>Forgets every bar and takes every child of this node off the screen: bars are kept for reuse, anything else is destroyed.</summary>
    public void RemoveAllHealthBars()
    {
        healthbarList?.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.GetComponent<Healthbar>() is { IsDestroyed: false } bar && !child.IsDestroyed)
            {
                if (child.ActiveSelf)
                {
                    Spare(bar);
                }
            }
            else
            {
                Engine.Destroy(child);
            }
        }
    }

    private Healthbar NewBar()
    {
        var obj = healthbarPrefab is null
            ? Engine.CreateObject("Healthbar", Transform)
            : Engine.Instantiate(healthbarPrefab, parent: Transform);
        return obj.GetComponent<Healthbar>() ?? obj.AddComponent<Healthbar>();
    }

    private Healthbar? TakeSpare()
    {
        while (_spare.TryPop(out var bar))
        {
            if (bar.IsDestroyed || bar.SceneObject.IsDestroyed || bar.Transform.Parent != Transform)
            {
                continue;
            }

            // As full as a fresh copy, with no trail still running from the last level.
            var look = healthbarPrefab?.GetComponent<Healthbar>();
            Reset(bar.slider, look?.slider);
            Reset(bar.redSlider, look?.redSlider);
            return bar;
        }

        return null;
    }

    private static void Reset(Slider? slider, Slider? look)
    {
        if (slider is null)
        {
            return;
        }

        Tweens.Kill(slider);
        slider.Value = look?.Value ?? slider.Max;
    }

    private void Spare(Healthbar bar)
    {
        bar.SetVisibility(false);
        _spare.Push(bar);
    }

    public void UpdateHealthBar(Avatar? avatar, float value)
    {
        if (avatar is null || healthbarList is null || !healthbarList.TryGetValue(avatar, out var bar))
        {
            return;
        }

        if (!bar.IsDestroyed)
        {
            bar.UpdateHealth(value);
        }
    }
}
