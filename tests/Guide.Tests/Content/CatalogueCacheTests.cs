/*
 * Drives one SaveLoadController through four states of its cache file: absent, cut off, valid and
 * rewritten. The order matters, since a missing or unreadable file is tried again on the next
 * call, while a parsed tree is kept.
 */
using Guide.Content;

namespace Guide.Tests.Content;

public class CatalogueCacheTests
{
    [Fact]
    public void Availability_reads_the_cache_once_and_a_broken_cache_counts_as_none()
    {
        using var w = new GuideWorld();
        var s = w.Add<SaveLoadController>();
        Assert.False(s.ModelIsAvailableInDrupalJson("Amphora")); // no cache file

        File.WriteAllText(s.GetDrupalJsonSavePath(), "{\"objects\": [ {\"id\": \"Amph");
        Assert.False(s.ModelIsAvailableInDrupalJson("Amphora"));
        Assert.True(w.LogSink.Contains("could not be read"));

        // The number 12 must answer to the text "12", and case counts.
        File.WriteAllText(s.GetDrupalJsonSavePath(), "{\"objects\": [{\"id\": \"Amphora\"}, {\"id\": 12}]}");
        Assert.True(s.ModelIsAvailableInDrupalJson("Amphora"));
        Assert.True(s.ModelIsAvailableInDrupalJson("12"));
        Assert.False(s.ModelIsAvailableInDrupalJson("amphora"));

        // The tree is kept: a rewritten cache is not seen until the tree is parsed anew.
        File.WriteAllText(s.GetDrupalJsonSavePath(), "{\"objects\": []}");
        Assert.True(s.ModelIsAvailableInDrupalJson("Amphora"));
    }
}
