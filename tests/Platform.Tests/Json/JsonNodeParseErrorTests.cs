/*
 * Pins how JsonNode reports malformed text, through both the throwing Parse and the non-throwing
 * TryParse. The same faulty inputs go through the string and the UTF-8 overload, and TryParse must
 * give the same message as the exception. One test fixes the numbering of lines and bytes.
 */
using System.Text;
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonNodeParseErrorTests
{
    [Theory]
    [InlineData("")]
    [InlineData("  \n\t ")]
    [InlineData("{")]
    [InlineData("{\"objects\": [1, 2")]
    [InlineData("\"unterminated")]
    [InlineData("{\"a\": 1} x")]
    [InlineData("[1] [2]")]
    [InlineData("{\"a\": }")]
    [InlineData("[1,]")]
    [InlineData("{'a': 1}")]
    [InlineData("01")]
    [InlineData("nul")]
    [InlineData("[\"bad \\x escape\"]")]
    [InlineData("// comment\n{}")]
    public void Invalid_input_throws_with_a_position(string text)
    {
        var error = Assert.Throws<JsonParseException>(() => JsonNode.Parse(text));
        Assert.StartsWith("Invalid JSON", error.Message);
        Assert.Throws<JsonParseException>(() => JsonNode.Parse(Encoding.UTF8.GetBytes(text)));

        Assert.False(JsonNode.TryParse(text, out var node, out var message));
        // On failure the out node is the absent node, not a null reference, so callers can read
        // from it without a check.
        Assert.True(node.IsAbsent);
        Assert.Equal(error.Message, message);
    }

    [Fact]
    public void The_position_names_the_line_and_byte_of_the_fault()
    {
        var error = Assert.Throws<JsonParseException>(() => JsonNode.Parse("{\n  \"a\": ]\n}"));

        Assert.Equal(2, error.LineNumber);
        // Both numbers count from 1: the second line has two spaces, three bytes of key, a colon
        // and a space before the bracket, which is therefore byte 8.
        Assert.Equal(8, error.BytePositionInLine);
        Assert.Contains("line 2, byte 8", error.Message);
    }

    [Fact]
    public void TryParse_of_valid_text_gives_the_tree()
    {
        Assert.True(JsonNode.TryParse("{\"a\": [true]}", out var node, out var error));
        Assert.Equal("", error);
        Assert.Equal("true", node["a"][0].Value);
    }
}
