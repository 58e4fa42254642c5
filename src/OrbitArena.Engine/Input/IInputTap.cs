namespace OrbitArena.Engine.Input;

/// <summary>
/// Sees the input of every frame right after the loop latched it, before anything of the frame reads it: a recorder
/// copies it, a replay overwrites it with the recorded one.
/// </summary>
public interface IInputTap
{
    void Latched(InputState input);
}
