namespace OrbitArena.Engine.Scenes;

/// <summary>The axes a translation is expressed in.</summary>
public enum Space
{
    World,
    Self,
}
