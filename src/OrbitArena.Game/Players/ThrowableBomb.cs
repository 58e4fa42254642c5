namespace OrbitArena.Players;

/// <summary>A thrown bomb.</summary>
public class ThrowableBomb : Throwable
{
    public override void OnLevelRestart()
    {
        CancelScheduled();
        Engine.Destroy(SceneObject);
    }
}
