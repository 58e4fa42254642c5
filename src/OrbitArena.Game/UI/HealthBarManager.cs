using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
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

        var obj = healthbarPrefab is null
            ? Engine.CreateObject("Healthbar", Transform)
            : Engine.Instantiate(healthbarPrefab, parent: Transform);
        var bar = obj.GetComponent<Healthbar>() ?? obj.AddComponent<Healthbar>();
        if (avatar.avatarType == Avatar.AvatarType.Player && playerBarColor is { } colour && bar.slider is not null)
        {
            bar.slider.FillColor = colour;
        }

        bar.Init(gameCam, avatar.healthBarTarget, y_offset);
        healthbarList[avatar] = bar;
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
            Engine.Destroy(bar.SceneObject);
            healthbarList.Remove(avatar);
        }
    }

    /// <summary>Forgets every bar and destroys every child of this node, listed or not.</summary>
    public void RemoveAllHealthBars()
    {
        healthbarList?.Clear();
        foreach (var child in Transform.Children)
        {
            Engine.Destroy(child.SceneObject);
        }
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
