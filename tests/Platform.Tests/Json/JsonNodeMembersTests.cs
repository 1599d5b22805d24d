using Platform.Json;

namespace Platform.Tests.Json;

/// <summary>An object's members as written, for files in which an empty text is a value; hand-written files with comments.</summary>
public class JsonNodeMembersTests
{
    [Fact]
    public void Members_give_every_key_as_written_with_empty_texts_and_repeats_while_the_reading_rules_leave_them_out()
    {
        var o = JsonNode.Parse("""{"a": "", "b": {"c": ""}, "a": "x", "n": 1}""");
        Assert.Equal(new[] { "b", "a", "n" }, o.Keys); // the empty "a" is left out, the later one kept
        Assert.Equal(new[] { ("a", JsonKind.String, ""), ("b", JsonKind.Object, ""), ("a", JsonKind.String, "x"), ("n", JsonKind.Number, "1") },
            o.Members.Select(m => (m.Key, m.Value.Kind, m.Value.Value)));
        Assert.Equal("c", Assert.Single(o["b"].Members).Key);
        Assert.Empty(JsonNode.Parse("[1]").Members);

        // Once changed in code, an object's members are its elements.
        o["z"] = JsonNode.FromString("y");
        Assert.Equal(new[] { ("b", ""), ("a", "x"), ("n", "1"), ("z", "y") }, o.Members.Select(m => (m.Key, m.Value.Value)));
    }

    [Fact]
    public void A_hand_written_file_may_have_comments_and_trailing_commas_and_a_document_may_not()
    {
        const string Text = """
            {
              // the host
              "contentHost": "http://127.0.0.1:8080", /* and a list */
              "list": [1, 2,],
            }
            """;
        var settings = JsonNode.ParseHandWritten(Text);
        Assert.Equal("http://127.0.0.1:8080", settings["contentHost"].Value);
        Assert.Equal(2, settings["list"].Count);
        Assert.Throws<JsonParseException>(() => JsonNode.Parse(Text));
        Assert.Throws<JsonParseException>(() => JsonNode.ParseHandWritten("// nothing but a comment"));
    }
}
