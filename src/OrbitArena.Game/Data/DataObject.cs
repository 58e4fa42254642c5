using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace OrbitArena.Data;

/// <summary>
/// Reads one JSON object of a designer file and turns every problem into a <see cref="DesignerDataException"/>
/// that names the file, the item and the field path, and what was expected. Unknown fields are errors, so a typo
/// never falls back to a default silently.
/// </summary>
internal sealed class DataObject
{
    private readonly JsonElement _element;

    private DataObject(JsonElement element, string file, string item, string path)
    {
        _element = element;
        File = file;
        Item = item;
        Path = path;
    }

    public string File { get; }

    /// <summary>The item the object belongs to (for example <c>level 3 "Crossroads"</c>), or empty.</summary>
    public string Item { get; }

    /// <summary>Field path of this object within its item, or empty for the item itself.</summary>
    public string Path { get; }

    /// <summary>The root of a file, which must be an object with only the fields of <paramref name="fields"/>, or any names without it.</summary>
    public static DataObject Root(JsonElement element, string file, FieldTable? fields = null)
    {
        var root = new DataObject(element, file, string.Empty, string.Empty);
        root.Check(element, string.Empty, "an object", JsonValueKind.Object);
        root.CheckFields(fields?.Names);
        return root;
    }

    /// <summary>Names where a problem lies: file, item, field.</summary>
    public static string Where(string file, string item, string path)
    {
        string head = item.Length == 0 ? file : $"{file}: {item}";
        return path.Length == 0 ? head : $"{head}: {path}";
    }

    public DesignerDataException Fail(string name, string problem) =>
        new($"{Where(File, Item, Join(name))} {problem}");

    /// <summary>The same object seen as a named item (a level, a record), so its fields are reported under that item.</summary>
    public DataObject AsItem(string item) => new(_element, File, item, string.Empty);

    public bool Has(string name) => _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>Field names in file order.</summary>
    public IEnumerable<string> FieldNames()
    {
        foreach (var p in _element.EnumerateObject())
        {
            yield return p.Name;
        }
    }

    private void CheckFields(IReadOnlyList<string>? known)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in _element.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                throw Fail(p.Name, "is given twice");
            }

            if (known is not null && !known.Contains(p.Name))
            {
                throw Fail(p.Name, $"is not a known field (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>An object with only the fields of <paramref name="fields"/>, or any names without it.</summary>
    public DataObject Object(string name, FieldTable? fields)
    {
        var e = Required(name, "an object", JsonValueKind.Object);
        var o = new DataObject(e, File, Item, Join(name));
        o.CheckFields(fields?.Names);
        return o;
    }

    /// <summary>An array of objects, each with only the fields of <paramref name="fields"/>; an absent optional array is empty.</summary>
    public IReadOnlyList<DataObject> Objects(string name, bool optional, FieldTable fields)
    {
        if (optional && !Has(name))
        {
            return [];
        }

        var array = Required(name, "an array of objects", JsonValueKind.Array);
        var list = new List<DataObject>();
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            string path = $"{Join(name)}[{i}]";
            Check(e, path, "an object", JsonValueKind.Object);
            var o = new DataObject(e, File, Item, path);
            o.CheckFields(fields.Names);
            list.Add(o);
            i++;
        }

        return list;
    }

    public string Text(string name)
    {
        var e = Required(name, "a text", JsonValueKind.String);
        string s = e.GetString()!;
        if (string.IsNullOrWhiteSpace(s))
        {
            throw Fail(name, "must not be empty");
        }

        return s;
    }

    public bool Flag(string name, bool fallback)
    {
        if (!Has(name))
        {
            return fallback;
        }

        var e = _element.GetProperty(name);
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw Fail(name, $"must be true or false (got {Describe(e)})");
        }

        return e.GetBoolean();
    }

    public float Number(string name, Bounds range = default) => NumberOf(Required(name, "a number", JsonValueKind.Number), name, range);

    public float NumberOr(string name, float fallback, Bounds range = default) => Has(name) ? Number(name, range) : fallback;

    public int Integer(string name, Bounds range = default) => IntegerOf(Required(name, "a whole number", JsonValueKind.Number), name, range);

    public int IntegerOr(string name, int fallback, Bounds range = default) => Has(name) ? Integer(name, range) : fallback;

    public List<int> Integers(string name, Bounds range = default)
    {
        var array = Required(name, "an array of whole numbers", JsonValueKind.Array);
        var list = new List<int>();
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            string item = $"{name}[{i}]";
            if (e.ValueKind != JsonValueKind.Number)
            {
                Check(e, Join(item), "a whole number", JsonValueKind.Number);
            }

            list.Add(IntegerOf(e, item, range));
            i++;
        }

        return list;
    }

    public Vector2 Vector2(string name, Bounds range = default)
    {
        var v = Numbers(Required(name, "an array of 2 numbers", JsonValueKind.Array), name, 2, range);
        return new Vector2(v[0], v[1]);
    }

    public Vector3 Vector3(string name, Bounds range = default) =>
        Vector3Of(Required(name, "an array of 3 numbers [x, y, z]", JsonValueKind.Array), name, range);

    public IReadOnlyList<Vector3> Vector3s(string name, bool optional)
    {
        if (optional && !Has(name))
        {
            return [];
        }

        var array = Required(name, "an array of points [x, y, z]", JsonValueKind.Array);
        var list = new List<Vector3>();
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            string item = $"{name}[{i}]";
            if (e.ValueKind != JsonValueKind.Array)
            {
                Check(e, Join(item), "an array of 3 numbers [x, y, z]", JsonValueKind.Array);
            }

            list.Add(Vector3Of(e, item, default));
            i++;
        }

        return list;
    }

    /// <summary>A colour written "#rrggbb" or "#rrggbbaa".</summary>
    public Vector4 Colour(string name) => ColourOf(Required(name, "a colour \"#rrggbb\"", JsonValueKind.String), name);

    public Vector4 ColourOr(string name, Vector4 fallback) => Has(name) ? Colour(name) : fallback;

    public IReadOnlyList<Vector4> Colours(string name, int min, int max)
    {
        var array = Required(name, "an array of colours \"#rrggbb\"", JsonValueKind.Array);
        int n = array.GetArrayLength();
        if (n < min || n > max)
        {
            throw Fail(name, $"must hold {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} colours (got {n})");
        }

        var list = new List<Vector4>();
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            string item = $"{name}[{i}]";
            if (e.ValueKind != JsonValueKind.String)
            {
                Check(e, Join(item), "a colour \"#rrggbb\"", JsonValueKind.String);
            }

            list.Add(ColourOf(e, item));
            i++;
        }

        return list;
    }

    /// <summary>One of a fixed set of names.</summary>
    public T Choice<T>(string name, ChoiceOption<T>[] options, T? fallback = null)
        where T : struct
    {
        if (!Has(name))
        {
            if (fallback.HasValue)
            {
                return fallback.Value;
            }
        }

        // The list of options is written out only for the message.
        if (!_element.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.String)
        {
            e = Required(name, $"one of {OptionList(options)}", JsonValueKind.String);
        }

        // By index over options of our own type: a walk through a list of pairs is compiled at run time for every
        // kind of choice.
        string s = e.GetString()!;
        for (int i = 0; i < options.Length; i++)
        {
            if (options[i].Name == s)
            {
                return options[i].Value;
            }
        }

        throw Fail(name, $"\"{s}\" is not one of {OptionList(options)}");
    }

    private static string OptionList<T>(ChoiceOption<T>[] options)
        where T : struct =>
        string.Join(", ", options.Select(o => $"\"{o.Name}\""));

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"text \"{e.GetString()}\"",
        JsonValueKind.Number => $"number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>The largest size of a number without bounds of its own: beyond it a value is a typo, never a level.</summary>
    private const float MaxMagnitude = 1e9f;

    private static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private string Join(string name) => Path.Length == 0 ? name : name.Length == 0 ? Path : $"{Path}.{name}";

    private JsonElement Required(string name, string expected, JsonValueKind kind)
    {
        if (!_element.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null)
        {
            throw Fail(name, $"is missing (expected {expected})");
        }

        if (e.ValueKind != kind)
        {
            Check(e, Join(name), expected, kind);
        }

        return e;
    }

    private void Check(JsonElement e, string fullPath, string expected, JsonValueKind kind)
    {
        if (e.ValueKind != kind)
        {
            string where = Where(File, Item, fullPath);
            throw new DesignerDataException($"{(fullPath.Length == 0 ? where + ":" : where)} must be {expected} (got {Describe(e)})");
        }
    }

    /// <summary>
    /// A number within its bounds; beyond them, and beyond ±1e9 where a field has no bound of its own, the message
    /// says which bound was broken.
    /// </summary>
    private float NumberOf(JsonElement e, string name, Bounds range)
    {
        double d = e.GetDouble();
        if (double.IsNaN(d) || double.IsInfinity(d))
        {
            throw Fail(name, $"is out of range (got {e.GetRawText()})");
        }

        CheckRange(name, d, e.GetRawText(), range);
        CheckRange(name, d, e.GetRawText(), new Bounds(-MaxMagnitude, MaxMagnitude));
        return (float)d;
    }

    private int IntegerOf(JsonElement e, string name, Bounds range)
    {
        if (e.TryGetInt32(out int v))
        {
            CheckRange(name, v, e.GetRawText(), range);
            return v;
        }

        double d = e.GetDouble();
        if (!double.IsFinite(d) || Math.Floor(d) != d)
        {
            throw Fail(name, $"must be a whole number (got {e.GetRawText()})");
        }

        // A whole number too large for the field: say which bound, not that it is no whole number.
        CheckRange(name, d, e.GetRawText(), range);
        throw Fail(name, d > 0
            ? $"must be at most {int.MaxValue.ToString(CultureInfo.InvariantCulture)} (got {e.GetRawText()})"
            : $"must be at least {int.MinValue.ToString(CultureInfo.InvariantCulture)} (got {e.GetRawText()})");
    }

    private void CheckRange(string name, double v, string shown, Bounds range)
    {
        bool low = range.Min.HasValue && (range.MinExclusive ? v <= range.Min.Value : v < range.Min.Value);
        bool high = range.Max.HasValue && (range.MaxExclusive ? v >= range.Max.Value : v > range.Max.Value);
        if (!low && !high)
        {
            return;
        }

        if (range is { Min: not null, Max: not null, MinExclusive: false, MaxExclusive: false })
        {
            throw Fail(name, $"must be from {Format(range.Min.Value)} to {Format(range.Max.Value)} (got {shown})");
        }

        throw low
            ? Fail(name, $"must be {(range.MinExclusive ? "above" : "at least")} {Format(range.Min!.Value)} (got {shown})")
            : Fail(name, $"must be {(range.MaxExclusive ? "below" : "at most")} {Format(range.Max!.Value)} (got {shown})");
    }

    private float[] Numbers(JsonElement array, string name, int count, Bounds range)
    {
        if (array.GetArrayLength() != count)
        {
            throw Fail(name, $"must be an array of {count} numbers (got {array.GetArrayLength()} items)");
        }

        var values = new float[count];
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            string item = $"{name}[{i}]";
            if (e.ValueKind != JsonValueKind.Number)
            {
                Check(e, Join(item), "a number", JsonValueKind.Number);
            }

            values[i] = NumberOf(e, item, range);
            i++;
        }

        return values;
    }

    private Vector3 Vector3Of(JsonElement array, string name, Bounds range)
    {
        var v = Numbers(array, name, 3, range);
        return new Vector3(v[0], v[1], v[2]);
    }

    private Vector4 ColourOf(JsonElement e, string name)
    {
        string s = e.GetString()!;
        if ((s.Length == 7 || s.Length == 9) && s[0] == '#' &&
            uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
        {
            if (s.Length == 7)
            {
                rgb = (rgb << 8) | 0xFF;
            }

            return new Vector4((rgb >> 24) / 255f, ((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        }

        throw Fail(name, $"must be a colour \"#rrggbb\" or \"#rrggbbaa\" (got \"{s}\")");
    }

    /// <summary>Bounds a number must keep.</summary>
    public readonly record struct Bounds(float? Min = null, float? Max = null, bool MinExclusive = false, bool MaxExclusive = false)
    {
        public static Bounds AtLeast(float min) => new(min);

        public static Bounds Above(float min) => new(min, MinExclusive: true);

        public static Bounds Between(float min, float max) => new(min, max);

        /// <summary>Above <paramref name="min"/> and at most <paramref name="max"/>.</summary>
        public static Bounds AboveUpTo(float min, float max) => new(min, max, MinExclusive: true);
    }
}
