namespace OrbitArena.Players;

/// <summary>A thrown bomb.</summary>
public class ThrowableBomb : Throwable
{
    /// <summary>Blows the bomb up where it is: the bomb is gone.</summary>
    public virtual void Explode()
    {
        CancelScheduled();
        Engine.Destroy(SceneObject);
    }

    public override void OnLevelRestart()
    {
        CancelScheduled();
        Engine.Destroy(SceneObject);
    }
}
