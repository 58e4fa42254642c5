using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Players;

namespace OrbitArena.UI;

/// <summary>Owns the health bars of the level, one per avatar.</summary>
public class HealthBarManager : Component
{
    /// <summary>Copied once per avatar; level data.</summary>
    public SceneObject? healthbarPrefab;

    /// <summary>Vertical offset in screen pixels above the anchor's screen position; level data.</summary>
    public float y_offset;

    /// <summary>The bars by avatar; absent before the first <see cref="Init"/>.</summary>
    public Dictionary<Avatar, Healthbar>? healthbarList;

    public Camera? gameCam;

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
        bar.Init(gameCam, avatar.healthBarTarget, y_offset);
        healthbarList[avatar] = bar;
    }

    public void RemoveHealthBar(Avatar avatar)
    {
        if (healthbarList is not null && healthbarList.Remove(avatar, out var bar))
        {
            Engine.Destroy(bar.SceneObject);
        }
    }

    public void RemoveAllHealthBars()
    {
        healthbarList?.Clear();
        foreach (var child in Transform.Children)
        {
            Engine.Destroy(child.SceneObject);
        }
    }

    public void UpdateHealthBar(Avatar avatar, float value)
    {
        if (healthbarList is not null && healthbarList.TryGetValue(avatar, out var bar))
        {
            bar.UpdateHealth(value);
        }
    }
}
