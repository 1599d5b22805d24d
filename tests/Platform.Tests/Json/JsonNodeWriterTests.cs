/*
 * Checks the JSON text that JsonNode writes, compact and indented. A sample tree with awkward
 * strings, number spellings and empty containers is written, parsed back and compared both as a
 * tree and as text. Further tests pin the escaping rules, the indentation, and what changes when a
 * parsed document is written again.
 */
using System.Globalization;
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonNodeWriterTests
{
    private static JsonNode SampleTree()
    {
        var root = JsonNode.NewObject();
        root["titel"] = JsonNode.FromString("Größe & Maß: „Brücke“ über die Straße");
        root["escapes"] = JsonNode.FromString("quote \" backslash \\ slash / tab \t line\r\n bell \u0007 nul \0");
        root["emoji"] = JsonNode.FromString("😀");
        // A high surrogate without its partner cannot be encoded as UTF-8, so the writer has to
        // emit it as an escape to keep it.
        root["lone"] = JsonNode.FromString("\ud800x");
        var numbers = JsonNode.NewArray();
        // These spellings would be altered by a trip through a numeric type, for example 1.50 to
        // 1.5, so they show that the literal text is kept.
        foreach (var literal in new[] { "1.50", "-0", "1e5", "0.000", "-12E-3", "123456789012345678901234567890" })
            numbers.Add(JsonNode.FromNumber(literal));
        root["numbers"] = numbers;
        root["flags"] = JsonNode.NewArray();
        // Adding through a fresh read works because the indexer returns the node stored in the
        // tree, not a copy.
        root["flags"].Add(JsonNode.True);
        root["flags"].Add(JsonNode.False);
        root["flags"].Add(JsonNode.Null);
        // Allowed in an array, where it holds a position; assigned to a key it would remove the
        // key.
        root["flags"].Add(JsonNode.FromString(""));
        root["empty"] = JsonNode.NewObject();
        root["nested"] = JsonNode.NewArray();
        root["nested"].Add(JsonNode.NewArray());
        return root;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Written_text_parses_back_into_the_same_tree(bool indented)
    {
        var tree = SampleTree();
        var json = tree.ToJson(indented);
        var back = JsonNode.Parse(json);

        Assert.True(JsonNode.DeepEquals(tree, back), json);
        // Writing the parsed tree again must give identical text, which also catches differences
        // in key order or number spelling.
        Assert.Equal(json, back.ToJson(indented));
        Assert.Equal("\ud800x", back["lone"].Value);
        Assert.Equal("1.50", back["numbers"][0].Value);
        Assert.Equal("-0", back["numbers"][1].Value);
        Assert.Equal("1e5", back["numbers"][2].Value);
    }

    [Fact]
    public void Non_ascii_text_stays_readable_and_control_characters_are_escaped()
    {
        var json = SampleTree().ToJson();

        Assert.Contains("\"Größe & Maß: „Brücke“ über die Straße\"", json);
        Assert.Contains("😀", json);
        Assert.Contains(@"quote \"" backslash \\ slash / tab \t line\r\n bell \u0007 nul \u0000", json);
        Assert.Contains(@"\ud800x", json);
        Assert.Contains("[1.50,-0,1e5,0.000,-12E-3,123456789012345678901234567890]", json);
    }

    [Fact]
    public void Indented_output_has_two_spaces_per_level()
    {
        var root = JsonNode.Parse("{\"a\": [1, {\"b\": null}], \"c\": {}, \"d\": []}");

        // Empty containers stay on one line, and line ends are a bare \n on any platform.
        Assert.Equal("{\n  \"a\": [\n    1,\n    {\n      \"b\": null\n    }\n  ],\n  \"c\": {},\n  \"d\": []\n}", root.ToJson(true));
    }

    [Fact]
    public void A_parsed_catalogue_is_rewritten_unchanged_except_for_dropped_empty_keys()
    {
        const string source = "{\"objects\":[{\"id\":12,\"title\":\"Öl auf Leinwand\",\"note\":\"\",\"infoPoints\":[{\"type\":\"audio\",\"url\":\"https:\\/\\/x.org\\/a.mp3\",\"size\":2.50,\"title\":null}]}]}";

        var json = JsonNode.Parse(source).ToJson();

        // Three things are visible: note is gone because its value was empty, \/ is written as a
        // plain slash, and 2.50 keeps its zero.
        Assert.Equal("{\"objects\":[{\"id\":12,\"title\":\"Öl auf Leinwand\",\"infoPoints\":[{\"type\":\"audio\",\"url\":\"https://x.org/a.mp3\",\"size\":2.50,\"title\":null}]}]}", json);
    }

    [Fact]
    public void The_absent_node_has_no_json_form()
    {
        Assert.Throws<InvalidOperationException>(() => JsonNode.Absent.ToJson());
        // ToString is lenient where ToJson throws, so an absent node can be put into text.
        Assert.Equal("", JsonNode.Absent.ToString());
        Assert.Equal("[1]", JsonNode.Parse("[1]").ToString());
    }
}
