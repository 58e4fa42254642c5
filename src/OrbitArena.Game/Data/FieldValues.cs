/*
 * Holds one object's values in slots parallel to its table's fields: FieldTable.ReadFrom fills
 * them in order through Set, and Get finds a field's slot by its index in the table and casts the
 * value back.
 */
namespace OrbitArena.Data;

/// <summary>The values a <see cref="FieldTable"/> read from one object.</summary>
internal sealed class FieldValues
{
    private readonly FieldTable _table;
    private readonly object?[] _values;
    /// <summary>
    /// Tells a slot not yet filled from one filled with null, as an absent optional field is.
    /// </summary>
    private readonly bool[] _read;

    internal FieldValues(FieldTable table, DataObject source, int count)
    {
        _table = table;
        Object = source;
        _values = new object?[count];
        _read = new bool[count];
    }

    /// <summary>The object read, for checks that span several fields.</summary>
    public DataObject Object { get; }

    public T Get<T>(DataField<T> field)
    {
        int i = _table.IndexOf(field);
        if (i < 0 || !_read[i])
        {
            throw new InvalidOperationException($"Field \"{field.Name}\" is not in this table, or is read after the field asking for it.");
        }

        return (T)_values[i]!;
    }

    internal void Set(int index, object? value)
    {
        _values[index] = value;
        _read[index] = true;
    }
}
