using OrbitArena.Engine.Scenes;

namespace OrbitArena.UI;

/// <summary>Calls what level data bound to it each time its object appears (say, a coin burst when the win panel shows).</summary>
public class ShownEvent : Component
{
    public List<Action> OnShown { get; } = [];

    protected override void OnEnable()
    {
        foreach (var action in OnShown.ToArray())
        {
            action();
        }
    }
}
