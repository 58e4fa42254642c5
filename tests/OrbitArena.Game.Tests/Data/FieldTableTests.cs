/*
 * Checks that one FieldTable serves both as the list of known field names, which Root uses while
 * reading, and as the parser that ReadFrom runs to give typed values back by field.
 */
using System.Text.Json;
using OrbitArena.Data;
using static OrbitArena.Data.DataObject;

namespace OrbitArena.Game.Tests.Data;

public sealed class FieldTableTests
{
    private static readonly DataField<int> Count = Field.Integer("count", Bounds.Between(0, 9));
    private static readonly DataField<string> Label = Field.Text("label");
    private static readonly FieldTable Table = new(Count, Label);

    private static DataObject Read(string json) => Root(JsonDocument.Parse(json).RootElement, "t.json", Table);

    [Fact]
    public void A_table_is_both_the_known_field_list_and_the_parser()
    {
        var values = Table.ReadFrom(Read("""{ "count": 3, "label": "x" }"""));
        Assert.Equal(3, values.Get(Count));
        Assert.Equal("x", values.Get(Label));

        // Read alone throws here, since Root already holds the names against the table; no
        // ReadFrom is needed.
        var unknown = Assert.Throws<DesignerDataException>(() => Read("""{ "count": 3, "label": "x", "cuont": 1 }"""));
        Assert.Equal("t.json: cuont is not a known field (known: count, label)", unknown.Message);
        var bad = Assert.Throws<DesignerDataException>(() => Table.ReadFrom(Read("""{ "count": 12, "label": "x" }""")));
        Assert.Equal("t.json: count must be from 0 to 9 (got 12)", bad.Message);
    }

    [Fact]
    public void A_value_is_fetched_only_through_a_field_of_its_own_table()
    {
        var values = Table.ReadFrom(Read("""{ "count": 3, "label": "x" }"""));
        // Name and type match, but this is another field object with other bounds, so the lookup
        // must go by more than the name.
        Assert.Throws<InvalidOperationException>(() => values.Get(Field.Integer("count", default)));
    }
}
