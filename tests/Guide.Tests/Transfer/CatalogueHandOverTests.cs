/*
 * Checks how a downloaded catalogue travels from the server's answer into the cache file and back
 * to its readers. Both tests serve a text on loopback, fetch it in a GuideWorld on the real clock
 * and then compare log lines, cache text and parsed trees. The first runs the fetch coroutine
 * alone and reads the cache back through the save controller, while the second runs the whole
 * update with the helpers of ContentUpdateTests.
 */
using Guide.Content;
using Platform.Json;

namespace Guide.Tests.Transfer;

/// <summary>A fetched catalogue: logged, serialised and cached once, and read on from the tree in hand.</summary>
public class CatalogueHandOverTests
{
    /// <summary>
    /// Already in the form ToJson writes, so the cache must equal the served text character for
    /// character.
    /// </summary>
    private const string Compact = """{"objects":[{"id":"Amphora","title":"Größe","infoPoints":[{"type":"infoBox","elements":[{"text":"Maß"}]}]},{"id":12,"infoPoints":[]}]}""";
    private const string Pretty = "{\n  \"objects\": [ {\"id\": \"Amphora\", \"title\": \"Gr\\u00f6\\u00dfe \\/ \\\"x\\\"\", \"leer\": \"\",\n    \"infoPoints\": [{\"type\": \"infoBox\", \"elements\": [{\"text\": \"Maß\"}]}]}, {\"id\": 12} ]\n}\n";

    [Theory]
    [InlineData(Compact, true)]
    [InlineData(Pretty, false)]
    public async Task The_fetched_catalogue_is_logged_cached_and_read_on_from_the_same_tree(string served, bool alreadyWritten)
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text(served));
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, server.BaseUrl);
        JsonNode? fetched = null;
        var task = u.Download.StartTask(u.Download.GetDrupalJsonCoroutine((ok, tree) => fetched = ok ? tree : null));
        Assert.True(w.RunUntil(() => task.IsDone, 30));
        Assert.NotNull(fetched);

        var path = u.Save.GetDrupalJsonSavePath();
        var cache = File.ReadAllText(path);
        Assert.Equal(JsonNode.Parse(served).ToJson(), cache);
        Assert.Equal(alreadyWritten, cache == served);
        // The log carries the text as served, even where the cache holds another form; Single also
        // fails when it is logged twice.
        Assert.Single(w.LogSink.Lines, line => line == "Succes downloading drupal data: " + served);

        // Readers of the unchanged cache go on with a tree in hand; a second read gives the same.
        var read = u.Save.ReadCachedCatalogue();
        Assert.True(JsonNode.DeepEquals(fetched, read));
        // The very same instance is demanded only when served text and cache text agree; otherwise
        // equal content is enough.
        if (alreadyWritten) Assert.Same(fetched, read);
        Assert.Same(read, u.Save.ReadCachedCatalogue());
        Assert.Equal("Maß", Catalogue.GetJsonNodeForID(read, "Amphora")["infoPoints"][0]["elements"][0]["text"].Value);

        // A file changed behind the reader's back, even to the same length, is parsed anew.
        File.WriteAllText(path, cache.Replace("Amphora", "Amfora!", StringComparison.Ordinal));
        // Both names have seven characters, so the file keeps its length and a reader that
        // compared lengths alone would hand back the old tree.
        var changed = u.Save.ReadCachedCatalogue();
        Assert.True(Catalogue.GetJsonNodeForID(changed, "Amfora!").IsPresent);
        Assert.True(Catalogue.GetJsonNodeForID(changed, "Amphora").IsAbsent);
    }

    [Fact]
    public async Task The_update_logs_the_catalogue_as_it_was_cached()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text(Pretty));
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, server.BaseUrl);
        ContentUpdateTests.RunUpdate(w, u);

        Assert.Equal(new[] { true }, u.Reports);
        var cache = File.ReadAllText(u.Save.GetDrupalJsonSavePath());
        // Two log lines, two forms: this one shows the cache's text, the next one the text as it
        // came from the server.
        Assert.Single(w.LogSink.Lines, line => line == "Success loading json:\n" + cache);
        Assert.Single(w.LogSink.Lines, line => line == "Succes downloading drupal data: " + Pretty);
        Assert.True(w.LogSink.Contains("Success loading json:\n{\"objects\":[{\"id\":\"Amphora\""));
    }
}
