namespace OrbitArena.Data;

/// <summary>Outline of an arena's floor.</summary>
public enum FloorShape
{
    /// <summary>A rectangle of size x by z.</summary>
    Rectangle,

    /// <summary>A disc whose diameter is the size's x.</summary>
    Circle,
}
