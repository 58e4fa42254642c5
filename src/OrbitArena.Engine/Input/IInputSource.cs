namespace OrbitArena.Engine.Input;

/// <summary>Where a host's input comes from: the devices of a window, or a script. Fed once before each frame.</summary>
public interface IInputSource
{
    void Feed(InputState input);
}
