namespace OrbitArena.Engine.Input;

/// <summary>Buttons of the pointer. A touch counts as the primary (left) button.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
