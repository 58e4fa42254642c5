using System.Numerics;
using static OrbitArena.Data.DataObject;

namespace OrbitArena.Data;

/// <summary>Makes the fields of a <see cref="FieldTable"/>, one maker for each kind of value a designer file holds.</summary>
internal static class Field
{
    public static DataField<string> Text(string name) => new(name, (o, n) => o.Text(n));

    public static DataField<bool> Flag(string name, bool fallback) => new(name, (o, n) => o.Flag(n, fallback));

    public static DataField<float> Number(string name, Bounds range) => new(name, (o, n) => o.Number(n, range));

    public static DataField<float> NumberOr(string name, float fallback, Bounds range) => new(name, (o, n) => o.NumberOr(n, fallback, range));

    /// <summary>A number that may be left out, for a fallback chosen where the value is used.</summary>
    public static DataField<float?> OptionalNumber(string name, Bounds range) => new(name, (o, n) => o.Has(n) ? o.Number(n, range) : null);

    public static DataField<int> Integer(string name, Bounds range) => new(name, (o, n) => o.Integer(n, range));

    /// <summary>A whole number that may be left out, for a fallback chosen where the value is used.</summary>
    public static DataField<int?> OptionalInteger(string name, Bounds range) => new(name, (o, n) => o.Has(n) ? o.Integer(n, range) : null);

    public static DataField<List<int>> Integers(string name) => new(name, (o, n) => o.Integers(n));

    public static DataField<Vector2> Vector2(string name, Bounds range) => new(name, (o, n) => o.Vector2(n, range));

    public static DataField<Vector3> Vector3(string name, Bounds range = default) => new(name, (o, n) => o.Vector3(n, range));

    public static DataField<IReadOnlyList<Vector3>> Vector3s(string name, bool optional) => new(name, (o, n) => o.Vector3s(n, optional));

    public static DataField<Vector4> Colour(string name) => new(name, (o, n) => o.Colour(n));

    public static DataField<Vector4?> OptionalColour(string name) => new(name, (o, n) => o.Has(n) ? o.Colour(n) : null);

    public static DataField<IReadOnlyList<Vector4>?> OptionalColours(string name, int min, int max) =>
        new(name, (o, n) => o.Has(n) ? o.Colours(n, min, max) : null);

    public static DataField<Vector4> ColourOr(string name, Vector4 fallback) => new(name, (o, n) => o.ColourOr(n, fallback));

    public static DataField<IReadOnlyList<Vector4>> Colours(string name, int min, int max) => new(name, (o, n) => o.Colours(n, min, max));

    public static DataField<T> Choice<T>(string name, ChoiceOption<T>[] options, T? fallback = null)
        where T : struct => new(name, (o, n) => o.Choice(n, options, fallback));

    /// <summary>An object with the fields of <paramref name="fields"/>, read whole.</summary>
    public static DataField<FieldValues> Object(string name, FieldTable fields) => new(name, (o, n) => fields.ReadFrom(o.Object(n, fields)));

    /// <summary>An object with the fields of <paramref name="fields"/> that may be left out (then null).</summary>
    public static DataField<FieldValues?> OptionalObject(string name, FieldTable fields) =>
        new(name, (o, n) => o.Has(n) ? fields.ReadFrom(o.Object(n, fields)) : null);

    /// <summary>
    /// An array of objects with the fields of <paramref name="fields"/>, checked for unknown fields but read later,
    /// once each is named as an item of its own.
    /// </summary>
    public static DataField<IReadOnlyList<DataObject>> Items(string name, FieldTable fields) => new(name, (o, n) => o.Objects(n, false, fields));

    /// <summary>An array of objects with the fields of <paramref name="fields"/>, each read whole; an absent optional array is empty.</summary>
    public static DataField<IReadOnlyList<FieldValues>> Objects(string name, bool optional, FieldTable fields) =>
        new(name, (o, n) => [.. o.Objects(n, optional, fields).Select(fields.ReadFrom)]);
}
