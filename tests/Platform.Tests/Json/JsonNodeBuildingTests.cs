/*
 * Exercises the mutating side of JsonNode: setting and removing keys, growing arrays, replacing
 * elements and making number nodes. The tree tests parse or build a small tree, change it, and
 * check the outcome through ToJson or through reads such as Count, Keys and HasKey. The refusal
 * tests pin which exception type a misuse raises. No state is shared, except that the locale test
 * switches the current culture and restores it.
 */
using System.Globalization;
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonNodeBuildingTests
{
    [Fact]
    public void Setting_a_key_replaces_in_place_and_new_keys_go_last()
    {
        var node = JsonNode.Parse("{\"a\": 1, \"b\": 2}");

        node["a"] = JsonNode.FromString("x");
        node["c"] = JsonNode.FromNumber(3);

        Assert.Equal("{\"a\":\"x\",\"b\":2,\"c\":3}", node.ToJson());
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("null reference")]
    [InlineData("empty string")]
    public void Setting_nothing_removes_the_key(string what)
    {
        var node = JsonNode.Parse("{\"a\": 1, \"b\": 2}");

        // All three inputs mean "nothing" to the object setter, which then drops the existing key
        // instead of storing an empty value or throwing.
        node["a"] = what switch
        {
            "absent" => JsonNode.Absent,
            "null reference" => null!,
            _ => JsonNode.FromString(""),
        };

        Assert.False(node.HasKey("a"));
        Assert.Equal("{\"b\":2}", node.ToJson());
    }

    [Fact]
    public void Keys_can_be_removed_and_added_past_the_lookup_limit()
    {
        var node = JsonNode.NewObject();
        // Twenty keys are meant to push the object beyond the size where keys are found without a
        // lookup, so removal and adding must keep that lookup in step with the order.
        for (int i = 0; i < 20; i++) node["k" + i] = JsonNode.FromNumber(i);
        Assert.True(node.Remove("k3"));
        Assert.False(node.Remove("k3"));
        node["k0"] = JsonNode.FromString("zero");
        node["k20"] = JsonNode.FromNumber(20);

        // 20 keys, minus k3, plus k20, gives 20 again; replacing k0 does not change the count.
        Assert.Equal(20, node.Count);
        Assert.True(node["k3"].IsAbsent);
        Assert.Equal("zero", node["k0"].Value);
        Assert.Equal("19", node["k19"].Value);
        Assert.Equal("20", node["k20"].Value);
        // Removal closes the gap: the order is now k0, k1, k2, k4, so position 3 holds k4.
        Assert.Equal("k4", node.Keys.ElementAt(3));
    }

    [Fact]
    public void Arrays_grow_and_positions_can_be_replaced()
    {
        var array = JsonNode.Parse("[1, 2]");
        for (int i = 3; i <= 10; i++) array.Add(JsonNode.FromNumber(i));
        array[0] = JsonNode.FromString("eins");

        Assert.Equal("[\"eins\",2,3,4,5,6,7,8,9,10]", array.ToJson());
        // The array holds ten elements, so 10 is the first position past the end; the setter
        // replaces but does not append.
        Assert.Throws<ArgumentOutOfRangeException>(() => array[10] = JsonNode.True);
        Assert.Throws<ArgumentException>(() => array.Add(JsonNode.Absent));
    }

    [Fact]
    public void Building_on_the_wrong_kind_of_node_is_refused()
    {
        Assert.Throws<InvalidOperationException>(() => JsonNode.NewArray()["a"] = JsonNode.True);
        Assert.Throws<InvalidOperationException>(() => JsonNode.NewObject().Add(JsonNode.True));
        Assert.Throws<InvalidOperationException>(() => JsonNode.Absent["a"] = JsonNode.True);
        Assert.Throws<InvalidOperationException>(() => JsonNode.FromString("s").Add(JsonNode.True));
        // Reading below the absent node is allowed and stays absent; only the write above throws.
        Assert.True(JsonNode.Absent["a"].IsAbsent);
    }

    [Theory]
    [InlineData("1.2.3")]
    [InlineData("01")]
    [InlineData("+1")]
    [InlineData(".5")]
    [InlineData("1.")]
    [InlineData("1e")]
    [InlineData("2,5")]
    [InlineData("")]
    [InlineData("NaN")]
    public void Number_literals_outside_the_json_grammar_are_refused(string literal)
    {
        Assert.Throws<ArgumentException>(() => JsonNode.FromNumber(literal));
    }

    [Fact]
    public void Numbers_from_values_do_not_depend_on_the_locale()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 2.5 with a comma, which is not a JSON number, so this
            // culture exposes any conversion that follows the locale.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("2.5", JsonNode.FromNumber(2.5).Value);
            Assert.Equal("-1234567", JsonNode.FromNumber(-1234567L).Value);
            // The float must be formatted as a float; widened to double first, 0.1f would read
            // 0.10000000149011612.
            Assert.Equal("0.1", JsonNode.FromNumber(0.1f).Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        Assert.Throws<ArgumentException>(() => JsonNode.FromNumber(double.NaN));
        Assert.Throws<ArgumentException>(() => JsonNode.FromNumber(double.PositiveInfinity));
    }
}
