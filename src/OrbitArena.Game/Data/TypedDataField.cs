namespace OrbitArena.Data;

/// <summary>A field whose value is a <typeparamref name="T"/>; the handle by which the value is fetched once read.</summary>
internal sealed class DataField<T>(string name, Func<DataObject, string, FieldValues, T> read) : DataField(name)
{
    public DataField(string name, Func<DataObject, string, T> read)
        : this(name, (o, n, _) => read(o, n))
    {
    }

    internal override object? Read(DataObject o, FieldValues earlier) => read(o, Name, earlier);
}
