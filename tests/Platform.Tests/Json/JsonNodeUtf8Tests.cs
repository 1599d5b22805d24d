/*
 * Checks that ToJsonUtf8 gives the same JSON as ToJson, and when it may do so without writing
 * anything. ParseKeeping holds on to the byte array it is given; if those bytes already are what
 * would be written, ToJsonUtf8 returns that very array. Spaces, dropped or repeated members,
 * comments, invalid UTF-8 and changes to the tree call for newly written text. Since the result
 * can share the caller's array, a later write to one shows in the other.
 */
using System.Runtime.InteropServices;
using System.Text;
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonNodeUtf8Tests
{
    /// <summary>
    /// Mixes compact texts with ones whose written form differs, be it by a space, an escape, an
    /// empty member or a repeated key. The last has nine members but five keys, written as k0 to k4
    /// with the values 5, 6, 7, 8 and 4.
    /// </summary>
    public static TheoryData<string> Documents => new()
    {
        """{"objects":[{"id":12,"title":"Größe","infoPoints":[{"type":"audio","url":"https://x/a.mp3","size":1.50}]}],"v":[true,false,null,"",[],{}]}""",
        "{ \"objects\" : [ {\"id\": \"a\"} ],\n  \"pretty\": [1, 2] }",
        """{"e":"\u00e9 \/ \n \" \\ \ud800 \ud83d\ude00","\u006b":1}""",
        """{"drop":"","keep":"x","inner":{"empty":"","n":-0.5e3}}""",
        """{"a":1,"b":2,"a":3,"inner":[{"k":"x","k":"y"}]}""",
        """{"k1":1,"k2":2,"k3":3,"k4":4,"k5":5,"k6":6,"k7":7,"k8":8,"k9":{"z":[1,[2,[3]]]}}""",
        "  [\"list\", {\"id\": 1}]  ",
        "\"just text\"",
        """{"c":"\u001F \u0008 \u000a","d":"\b"}""",
        """{"k":"\u001f"}  """,
        """{"url":"https:\/\/host\/a.png"}""",
        """{"a":[1,2] }""",
        """{"a" :1,"b":{"c":true }}""",
        "[1 ,2,\"x\"\t]",
        """{"k":"\u0041"}""",
        "{" + string.Join(",", Enumerable.Range(0, 70).Select(i => $"\"k{i}\":{i}")) + "}",
        "{" + string.Join(",", Enumerable.Range(0, 9).Select(i => $"\"k{i % 5}\":{i}")) + "}",
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Utf8_form_is_the_written_text(string json)
    {
        var tree = JsonNode.ParseKeeping(Encoding.UTF8.GetBytes(json));

        Assert.Equal(tree.ToJson(), Encoding.UTF8.GetString(tree.ToJsonUtf8().Span));
        // Keeping the bytes must not alter the outcome: a tree parsed from a string writes the
        // same text.
        Assert.Equal(JsonNode.Parse(json).ToJson(), tree.ToJson());
    }

    [Theory]
    [InlineData("""{"objects":[{"id":"Größe","infoPoints":[]}],"n":1.50}""")]
    [InlineData("""{"t":"Zeile\nZeile \"zitiert\" \\ \t\b\f\r \u001f\u0000 😀","e":[[],{},[{}]],"v":[true,false,null,-0.5e3]}""")]
    [InlineData("""["",{"a":{"b":[1,"x"]}}]""")]
    public void Text_already_in_written_form_is_given_back_without_a_copy(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var tree = JsonNode.ParseKeeping(bytes);

        var written = tree.ToJsonUtf8();

        // Reaches the array behind the memory; the next two lines then show that it is the input
        // itself, at its full length.
        Assert.True(MemoryMarshal.TryGetArray(written, out var segment));
        Assert.Same(bytes, segment.Array);
        Assert.Equal(bytes.Length, segment.Count);
        Assert.Equal(json, tree.ToJson());
    }

    /// <summary>
    /// Such input parses but is not valid strict JSON, so its bytes must not be handed back as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData("[1,]", "[1]")]
    [InlineData("{\"a\":1,}", "{\"a\":1}")]
    [InlineData("{\"a\":/* x */1}", "{\"a\":1}")]
    [InlineData("[1,2]// x", "[1,2]")]
    public void A_hand_written_file_writes_without_its_comments_and_last_comma(string json, string written)
        => Assert.Equal(written, Encoding.UTF8.GetString(JsonNode.ParseHandWritten(json).ToJsonUtf8().Span));

    /// <summary>
    /// After a change the kept bytes are out of date, so the text has to be written from the tree.
    /// The new member goes last.
    /// </summary>
    [Fact]
    public void A_changed_tree_writes_its_change()
    {
        var tree = JsonNode.ParseKeeping(Encoding.UTF8.GetBytes("""{"objects":[{"id":"a"}]}"""));
        tree["objects"][0]["id"] = JsonNode.FromString("b");
        tree["added"] = JsonNode.True;

        Assert.Equal("""{"objects":[{"id":"b"}],"added":true}""", Encoding.UTF8.GetString(tree.ToJsonUtf8().Span));
    }

    /// <summary>
    /// A value must be at most 2, for bare digits, or at least 10, because the filler is
    /// bytesPerToken - 10 characters long and a negative count throws.
    /// </summary>
    [Theory]
    [InlineData(2)]      // a token every two bytes: more rows than first sized for
    [InlineData(20)]     // about as many as sized for
    [InlineData(4000)]   // long texts: few rows
    public void Large_documents_read_and_write_as_small_ones(int bytesPerToken)
    {
        var sb = new StringBuilder("{\"objects\":[");
        int i = 0;
        // At 2 this makes about 750,000 elements, at 4000 only some 375. Afterwards i is the
        // number of elements, which the parsed count must match.
        while (sb.Length < 1_500_000)
        {
            if (i > 0) sb.Append(',');
            if (bytesPerToken <= 2) sb.Append(i % 10);
            else sb.Append("{\"id\":").Append(i).Append(",\"t\":\"").Append('x', bytesPerToken - 10).Append("\"}");
            i++;
        }
        sb.Append("],\"end\":\"Größe\"}");
        var json = sb.ToString();
        var bytes = Encoding.UTF8.GetBytes(json);

        var tree = JsonNode.ParseKeeping(bytes);

        Assert.Equal(i, tree["objects"].Count);
        Assert.Equal("Größe", tree["end"].Value);
        // Element 9 is the digit 9 in the first form and the object with id 9 in the other.
        Assert.Equal("9", bytesPerToken <= 2 ? tree["objects"][9].Value : tree["objects"][9]["id"].Value);
        Assert.True(MemoryMarshal.TryGetArray(tree.ToJsonUtf8(), out var segment) && ReferenceEquals(segment.Array, bytes));
        Assert.Equal(json, tree.ToJson());
    }

    [Fact]
    public void A_large_text_that_is_not_utf8_throughout_is_written_with_replacement_characters()
    {
        var bytes = Encoding.UTF8.GetBytes("{\"objects\":[\"" + new string('x', 1_500_000) + "\",\"ab\"]}");
        // Counted from the end, the bytes are }, ], the quote, b and a, so ^5 hits the "a".
        bytes[^5] = 0xFF; // the "a" of the last text
        var tree = JsonNode.ParseKeeping(bytes);

        var written = tree.ToJsonUtf8();

        // The replacement character takes three bytes where the broken text had one, so the input
        // cannot be given back unchanged.
        Assert.Equal(Encoding.UTF8.GetBytes(tree.ToJson()), written.ToArray());
        Assert.EndsWith("\"\uFFFDb\"]}", Encoding.UTF8.GetString(written.Span));
    }

    /// <summary>
    /// The Try form reports failure by its result instead of throwing. The node it hands out is
    /// then the absent one, not a null reference, and the message counts lines from 1.
    /// </summary>
    [Fact]
    public void Broken_text_is_refused_with_its_place()
    {
        Assert.False(JsonNode.TryParseKeeping("{\"a\":"u8.ToArray(), out var broken, out var error));
        Assert.True(broken.IsAbsent);
        Assert.Contains("line 1", error);
    }
}
