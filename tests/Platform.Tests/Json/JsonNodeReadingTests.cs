/*
 * Pins down how a parsed JsonNode tree is read: scalars by their text, members by exact key or by
 * position, and failed reads as an absent node instead of an exception. Members with an empty
 * string are dropped, and repeated keys collapse into one. Other tests cover node identity, which
 * must hold across repeated reads and garbage collections, and changes, which must outlive the
 * node objects they were made through. Several tests parse the same text twice, because an earlier
 * read could influence how a later one is answered.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonNodeReadingTests
{
    [Theory]
    [InlineData("12", JsonKind.Number, "12")]
    [InlineData("1.50", JsonKind.Number, "1.50")]
    [InlineData("-0", JsonKind.Number, "-0")]
    [InlineData("1e5", JsonKind.Number, "1e5")]
    [InlineData("-2.5E+03", JsonKind.Number, "-2.5E+03")]
    [InlineData("true", JsonKind.True, "true")]
    [InlineData("false", JsonKind.False, "false")]
    [InlineData("null", JsonKind.Null, "null")]
    [InlineData("\"Größe\"", JsonKind.String, "Größe")]
    [InlineData(@"""a\""b\\c\/d\n\t\u00fc\ud83d\ude00""", JsonKind.String, "a\"b\\c/d\n\tü😀")]
    public void Scalars_read_as_their_text(string literal, JsonKind kind, string text)
    {
        // Puts the literal both under a key and in an array, since the two are reached by
        // different indexers.
        var node = JsonNode.Parse("{\"v\": " + literal + ", \"list\": [" + literal + "]}");

        Assert.Equal(kind, node["v"].Kind);
        Assert.Equal(text, node["v"].Value);
        Assert.Equal(text, node["list"][0].Value);
        Assert.True(node["v"].IsPresent);
        // This is JsonNode's own operator, which counts an absent node as equal to null, so
        // callers can test for presence in this way.
        Assert.True(node["v"] != null);
        Assert.Equal(0, node["v"].Count);
    }

    /// <summary>
    /// The rule holds across the whole reading side: lookup, HasKey, Count, Keys and the written
    /// JSON all act as if "a" and "c" were not there.
    /// </summary>
    [Fact]
    public void An_object_key_with_the_empty_string_is_not_kept()
    {
        var node = JsonNode.Parse("{\"a\": \"\", \"b\": \"x\", \"c\": \"\"}");

        Assert.True(node["a"].IsAbsent);
        Assert.False(node.HasKey("a"));
        Assert.Equal(1, node.Count);
        Assert.Equal(new[] { "b" }, node.Keys);
        Assert.Equal("{\"b\":\"x\"}", node.ToJson());
    }

    /// <summary>
    /// Unlike in an object, dropping the empty string here would shift what follows, and "y" would
    /// move from position 2 to 1.
    /// </summary>
    [Fact]
    public void An_empty_string_in_an_array_stays_in_its_place()
    {
        var node = JsonNode.Parse("[\"x\", \"\", \"y\"]");

        Assert.Equal(3, node.Count);
        Assert.Equal(JsonKind.String, node[1].Kind);
        Assert.True(node[1].IsPresent);
        Assert.Equal("", node[1].Value);
        Assert.Equal("y", node[2].Value);
    }

    /// <summary>
    /// The functions get the root parsed in the test below, whose list has three elements, so
    /// position 3 is the first one past the end. Chained reads work because an absent node answers
    /// its own indexers with an absent node.
    /// </summary>
    public static TheoryData<string, Func<JsonNode, JsonNode>> AbsentReads => new()
    {
        { "missing key", n => n["missing"] },
        { "below a missing key", n => n["missing"]["deeper"][3]["x"] },
        { "key of a string", n => n["s"]["a"] },
        { "position of a number", n => n["n"][0] },
        { "position at the length", n => n["list"][3] },
        { "negative position", n => n["list"][-1] },
        { "key of an array", n => n["list"]["0"] },
        { "below the absent node", n => JsonNode.Absent["a"][0] },
    };

    /// <summary>
    /// The first column only names the case, hence the discarded parameter.
    /// </summary>
    [Theory]
    [MemberData(nameof(AbsentReads))]
    public void Reads_that_find_nothing_give_the_absent_node(string _, Func<JsonNode, JsonNode> read)
    {
        var node = read(JsonNode.Parse("{\"s\": \"text\", \"n\": 5, \"list\": [1, 2, {\"x\": 1}]}"));

        Assert.True(node.IsAbsent);
        Assert.False(node.IsPresent);
        Assert.Equal(JsonKind.Absent, node.Kind);
        Assert.Equal(0, node.Count);
        // The hash is the same for whatever read came up empty, as it must be when such nodes
        // compare equal.
        Assert.Equal(0, node.GetHashCode());
        Assert.Equal("", node.Value);
        Assert.Empty(node.Keys);
        Assert.Empty(node.Children);
        Assert.True(node["any"][0].IsAbsent);
        Assert.True(node == JsonNode.Absent);
        // The reference is not null, yet the overloaded operators and Equals treat it as null.
        // Code that needs to know whether a reference is really null cannot use them.
        Assert.False(node != null);
        Assert.True(node == null);
        Assert.True(JsonNode.Absent.Equals(node) && node!.Equals(null));
    }

    /// <summary>
    /// Absence means that nothing was found. An empty array, an empty object and a JSON null were
    /// found, so they are present, and the null reads as the text "null".
    /// </summary>
    [Fact]
    public void Empty_containers_and_json_null_are_present()
    {
        var node = JsonNode.Parse("{\"a\": [], \"o\": {}, \"n\": null}");

        Assert.True(node["a"] != null);
        Assert.Equal(JsonKind.Array, node["a"].Kind);
        Assert.Equal(0, node["a"].Count);
        Assert.True(node["o"].IsPresent);
        Assert.True(node["a"][0].IsAbsent);
        Assert.True(node["n"] != null);
        Assert.Equal("null", node["n"].Value);
    }

    /// <summary>
    /// In the first case "a" stays ahead of "b" but takes the value 3. In the second the later
    /// empty string is dropped before it can replace "x". The third repeats a key in a longer
    /// object of eleven members, leaving ten.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1, \"b\": 2, \"a\": 3}", "{\"a\":3,\"b\":2}")]
    [InlineData("{\"a\": \"x\", \"a\": \"\"}", "{\"a\":\"x\"}")]
    [InlineData("{\"k1\":1,\"k2\":2,\"k3\":3,\"k4\":4,\"k5\":5,\"k6\":6,\"k7\":7,\"k8\":8,\"k9\":9,\"k2\":20,\"k10\":10}",
        "{\"k1\":1,\"k2\":20,\"k3\":3,\"k4\":4,\"k5\":5,\"k6\":6,\"k7\":7,\"k8\":8,\"k9\":9,\"k10\":10}")]
    public void Duplicate_keys_keep_their_first_place_and_last_value(string json, string expected)
    {
        var node = JsonNode.Parse(json);

        Assert.Equal(expected, node.ToJson());
        Assert.Equal(node.Keys.Count(), node.Count);
    }

    [Fact]
    public void Large_objects_find_every_key_and_keep_document_order()
    {
        var json = "{" + string.Join(",", Enumerable.Range(0, 50).Select(i => $"\"key{i}\": {i}")) + "}";
        var node = JsonNode.Parse(json);

        Assert.Equal(50, node.Count);
        Assert.Equal("37", node["key37"].Value);
        Assert.True(node["key50"].IsAbsent);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "key" + i), node.Keys);
        // Objects can be read by position as well, counted from zero in document order, so
        // position 12 is key12.
        Assert.Equal("12", node[12].Value);
    }

    /// <summary>
    /// Equality is about the place in a document, not the content. The two array elements have the
    /// same text and still differ, and so does the matching node of a separately parsed document.
    /// </summary>
    [Fact]
    public void Reading_a_path_twice_gives_the_same_node()
    {
        var root = JsonNode.Parse("{\"objects\": [{\"id\": \"a\"}, {\"id\": \"a\"}]}");

        Assert.True(root["objects"][0] == root["objects"][0]);
        Assert.Equal(root["objects"][0].GetHashCode(), root["objects"][0].GetHashCode());
        Assert.True(root["objects"][0] != root["objects"][1]);
        Assert.Same(root["objects"][1], root["objects"].Children.Last());
        // For a scalar only equality and equal hashes are required, not the same instance as for
        // the object above.
        Assert.True(root["objects"][0]["id"] == root["objects"][0]["id"]);
        Assert.Equal(root["objects"][0]["id"].GetHashCode(), root["objects"][0]["id"].GetHashCode());
        Assert.True(root["objects"][0]["id"] != root["objects"][1]["id"]);
        Assert.True(JsonNode.Parse("{\"objects\": [{\"id\": \"a\"}]}")["objects"][0] != root["objects"][0]);
    }

    /// <summary>Objects enough that their nodes spread over several of the document's chunks of nodes.</summary>
    private static JsonNode ManyObjects() =>
        JsonNode.Parse("{\"objects\": [" + string.Join(",", Enumerable.Range(0, 1000).Select(i => $"{{\"id\": {i}, \"tags\": [{i}]}}")) + "]}");

    /// <summary>
    /// The locals are used again after the collection, so their nodes stay reachable meanwhile.
    /// Reading the path anew must then return these very instances; a second object for the same
    /// place would break identity and could miss changes.
    /// </summary>
    [Fact]
    public void A_held_node_is_found_again_after_a_collection()
    {
        var root = ManyObjects();
        var objects = root["objects"];
        var first = objects[0];
        var tags = first["tags"];
        Assert.Equal("999", objects[999]["id"].Value);

        // The second collection reclaims objects whose finalizers ran after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Same(objects, root["objects"]);
        Assert.Same(first, root["objects"][0]);
        Assert.Same(tags, root["objects"][0]["tags"]);
        Assert.Equal(1000, root["objects"].Count);
    }

    /// <summary>
    /// Changes must belong to the document and not depend on a node object that the collector may
    /// take. Only the root is held here.
    /// </summary>
    [Fact]
    public void Changes_stay_when_nobody_holds_the_changed_node()
    {
        var root = ManyObjects();
        Change(root);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal("neu", root["objects"][0]["id"].Value);
        Assert.False(root["objects"][1].HasKey("id"));
        Assert.Equal(2, root["objects"][2]["tags"].Count);
        Assert.Equal("998", root["objects"][998]["id"].Value);
        // A replaced member keeps its place, a removed one leaves the rest in order, and an added
        // element goes last.
        Assert.StartsWith("{\"objects\":[{\"id\":\"neu\",\"tags\":[0]},{\"tags\":[1]},{\"id\":2,\"tags\":[2,true]},", root.ToJson());
    }

    /// <summary>
    /// Must not be inlined: its temporary references to the changed nodes could then live on in the
    /// caller's frame and keep the nodes from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Change(JsonNode root)
    {
        // Covers three kinds of change on three different objects: replacing a member, removing
        // one and appending to a nested array.
        root["objects"][0]["id"] = JsonNode.FromString("neu");
        root["objects"][1].Remove("id");
        root["objects"][2]["tags"].Add(JsonNode.True);
        // Reads far on, so that the document's most recent chunk of nodes is not that of the changed nodes.
        Assert.Equal("999", root["objects"][999]["id"].Value);
    }

    /// <summary>
    /// The orders run forwards, backwards, with jumps and with repeats, so a read cannot rely on
    /// where the previous one stopped.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 0, 3, 1, 4 })]
    [InlineData(new[] { 1, 1, 4, 0, 4 })]
    public void Positions_read_in_any_order_give_the_elements(int[] order)
    {
        const string json = "{\"mixed\": [{\"n\": 0}, 1, [2], {\"n\": 3}, \"4\"], \"scalars\": [0, \"1\", 2, true, null]}";
        // This tree is read by position only, while the other is first listed through Children.
        // Both ways must lead to the same elements.
        var expected = JsonNode.Parse(json);
        var node = JsonNode.Parse(json);

        foreach (var key in new[] { "mixed", "scalars" })
        {
            var elements = node[key].Children.ToList();
            foreach (int p in order)
            {
                Assert.True(node[key][p] == elements[p], $"{key}[{p}]");
                Assert.Equal(expected[key][p].ToJson(), node[key][p].ToJson());
            }
            // Both arrays have five elements, so 5 is the first position past the end.
            Assert.True(node[key][5].IsAbsent);
        }
    }

    /// <summary>
    /// Keys match by exact characters: case counts, "ss" is not "ß", and the beginning of a key is
    /// not enough.
    /// </summary>
    [Fact]
    public void Keys_are_found_by_their_exact_text()
    {
        var node = JsonNode.Parse("{\"Größe\": \"groß\", \"id\": 7, \"ID\": 8, \"😀\": [], \"ä\": 1}");

        Assert.Equal("groß", node["Größe"].Value);
        Assert.Equal("7", node["id"].Value);
        Assert.Equal("8", node["ID"].Value);
        Assert.Equal("1", node["ä"].Value);
        Assert.True(node.HasKey("😀"));
        Assert.True(node["\u00c3\u00a4"].IsAbsent); // the two chars of the UTF-8 bytes of "ä"
        Assert.True(node["Grösse"].IsAbsent);
        Assert.True(node["i"].IsAbsent);
        Assert.False(node.HasKey("Id"));
        Assert.Equal(new[] { "Größe", "id", "ID", "😀", "ä" }, node.Keys);
        Assert.Equal("8", node[2].Value);
    }

    [Fact]
    public void Small_objects_read_by_key_and_by_position()
    {
        var node = JsonNode.Parse("{\"a\": 1, \"b\": {\"c\": [true]}, \"d\": \"x\"}");

        Assert.True(node.HasKey("b"));
        // HasKey looks at the object's own members; "c" sits one level down, inside "b".
        Assert.False(node.HasKey("c"));
        Assert.Equal(3, node.Count);
        Assert.Same(node["b"], node[1]);
        Assert.Equal("x", node[2].Value);
        Assert.True(node[3].IsAbsent);
        Assert.Equal("true", node["b"]["c"][0].Value);
        // A container has no text of its own, so the object under "b" gives an empty string.
        Assert.Equal(new[] { "1", "", "x" }, node.Children.Select(c => c.Value));
    }

    [Fact]
    public void Keys_that_read_the_same_are_duplicates_whatever_their_bytes()
    {
        // Invalid UTF-8 reads as U+FFFD, so the two different bytes give one key.
        var invalid = JsonNode.Parse(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)',', (byte)'"', 0xFE, (byte)'"', (byte)':', (byte)'2', (byte)'}' });
        var escaped = JsonNode.Parse(@"{""a"": 1, ""\u0061"": 2}");

        Assert.Equal(new[] { "\uFFFD" }, invalid.Keys);
        Assert.Equal("2", invalid["\uFFFD"].Value);
        Assert.Equal(new[] { "a" }, escaped.Keys);
        Assert.Equal("2", escaped["a"].Value);
        Assert.Equal(1, escaped.Count);
    }

    /// <summary>
    /// Gathers keys where a search through the raw bytes could differ from one by decoded text:
    /// repeats, dropped empty values, escapes, invalid UTF-8, a lone surrogate, another case and a
    /// long key. In the last case i % 10 repeats k0 and k1, so k1 ends up as 11.
    /// </summary>
    public static TheoryData<byte[], string> KeyReads => new()
    {
        { "{\"a\": 1, \"b\": 2, \"a\": 3}"u8.ToArray(), "a" },
        { "{\"a\": \"x\", \"a\": \"\"}"u8.ToArray(), "a" },
        { "{\"a\": \"\", \"b\": 1}"u8.ToArray(), "a" },
        { "{\"Größe\": 1, \"😀\": 2}"u8.ToArray(), "😀" },
        { "{\"a\": 1, \"\\u0061\": 2}"u8.ToArray(), "a" },
        { new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "\uFFFD" },
        { "{\"\\ud800\": 1}"u8.ToArray(), "\ud800" },
        { "{\"id\": 7}"u8.ToArray(), "ID" },
        { Encoding.UTF8.GetBytes("{\"" + new string('k', 70) + "\": 1}"), new string('k', 70) },
        { Encoding.UTF8.GetBytes("{" + string.Join(",", Enumerable.Range(0, 12).Select(i => $"\"k{i % 10}\": {i}")) + "}"), "k1" },
    };

    [Theory]
    [MemberData(nameof(KeyReads))]
    public void A_key_read_before_the_object_is_listed_reads_as_after(byte[] json, string key)
    {
        var unlisted = JsonNode.Parse(json);
        var listed = JsonNode.Parse(json);
        // Runs through the keys before any lookup, whereas the other tree is asked for the key
        // straight away.
        _ = listed.Keys.Count();

        Assert.Equal(listed[key].Kind, unlisted[key].Kind);
        Assert.Equal(listed[key].Value, unlisted[key].Value);
        // Parses afresh, because the unlisted tree has already answered lookups by now.
        Assert.Equal(listed.HasKey(key), JsonNode.Parse(json).HasKey(key));
        // The key's position in the listed tree must lead to the same node in the other. A key
        // that was not found has no position: IndexOf gives -1.
        if (unlisted[key].IsPresent) Assert.True(unlisted[key] == unlisted[listed.Keys.ToList().IndexOf(key)]);
    }

    [Fact]
    public void Deep_nesting_parses_and_reads()
    {
        const int depth = 600;
        var json = new string('[', depth) + "\"bottom\"" + new string(']', depth);
        var node = JsonNode.Parse(json);

        // Takes exactly as many steps as there are brackets, ending on the string inside the
        // innermost array.
        for (int i = 0; i < depth; i++) node = node[0];
        Assert.Equal("bottom", node.Value);
    }

    /// <summary>
    /// The mark is skipped in both forms, as three bytes ahead of UTF-8 input and as the character
    /// U+FEFF ahead of a string.
    /// </summary>
    [Fact]
    public void Utf8_input_with_a_byte_order_mark_parses()
    {
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"titel\": \"Brücke\"}")).ToArray();

        Assert.Equal("Brücke", JsonNode.Parse(bytes)["titel"].Value);
        Assert.Equal("Brücke", JsonNode.Parse("\uFEFF{\"titel\": \"Brücke\"}")["titel"].Value);
    }

    [Fact]
    public void Escaped_keys_are_resolved()
    {
        // In the verbatim string a doubled quote stands for one, so the second key is written a\"b
        // in JSON and read as a"b.
        var node = JsonNode.Parse(@"{""Gr\u00f6\u00dfe"": 1, ""a\""b"": 2}");

        Assert.Equal("1", node["Größe"].Value);
        Assert.Equal("2", node["a\"b"].Value);
    }
}
