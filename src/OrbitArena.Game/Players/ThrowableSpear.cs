namespace OrbitArena.Players;

/// <summary>A thrown spear.</summary>
public class ThrowableSpear : Throwable
{
    public override void OnLevelRestart()
    {
        CancelScheduled();
        Engine.Destroy(SceneObject);
    }
}
