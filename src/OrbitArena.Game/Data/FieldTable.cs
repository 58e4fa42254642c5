namespace OrbitArena.Data;

/// <summary>
/// The fields of one kind of designer object, in file order. The same table names the known fields (anything else
/// is an error) and reads them, so no field is read without being known or known without being read.
/// </summary>
internal sealed class FieldTable
{
    private readonly DataField[] _fields;

    public FieldTable(params DataField[] fields)
    {
        _fields = fields;
        Names = [.. fields.Select(f => f.Name)];
    }

    /// <summary>The known field names, as error messages list them.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>Reads every field of <paramref name="o"/>, in table order.</summary>
    public FieldValues ReadFrom(DataObject o)
    {
        var values = new FieldValues(this, o, _fields.Length);
        for (int i = 0; i < _fields.Length; i++)
        {
            values.Set(i, _fields[i].Read(o, values));
        }

        return values;
    }

    internal int IndexOf(DataField field) => Array.IndexOf(_fields, field);
}
