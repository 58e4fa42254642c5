namespace OrbitArena.Data;

/// <summary>One field of a designer object: its name, and how its value is read and checked.</summary>
internal abstract class DataField(string name)
{
    public string Name { get; } = name;

    /// <summary>Reads this field of <paramref name="o"/>; <paramref name="earlier"/> holds the fields read before it.</summary>
    internal abstract object? Read(DataObject o, FieldValues earlier);
}
