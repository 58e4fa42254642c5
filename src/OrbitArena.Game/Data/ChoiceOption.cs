namespace OrbitArena.Data;

/// <summary>One name a choice field accepts and the value it stands for.</summary>
internal readonly struct ChoiceOption<T>(string name, T value)
    where T : struct
{
    public string Name { get; } = name;

    public T Value { get; } = value;
}
