/*
 * Checks that UTF-8 validity is judged for the exact slice given, even after the whole large
 * buffer was found valid.
 */
using System.Text;
using Platform.Text;

namespace Platform.Tests.Text;

public class Utf8ValidityTests
{
    [Fact]
    public void A_large_text_found_valid_still_has_its_pieces_judged_where_they_are_cut()
    {
        var sb = new StringBuilder();
        while (sb.Length < 1_200_000) sb.Append("Größe € 😀 ");
        var bytes = Encoding.UTF8.GetBytes(sb.ToString());
        // The lead byte of the three-byte €, so one or two bytes further on lies inside the
        // character.
        int euro = Array.IndexOf(bytes, (byte)0xE2);

        Assert.True(Utf8Validity.IsValid(bytes));
        // The repeated text takes 17 bytes, so 64 from the end falls just before a ß.
        Assert.True(Utf8Validity.IsValid(bytes.AsMemory(euro, bytes.Length - euro - 64)));
        Assert.False(Utf8Validity.IsValid(bytes.AsMemory(euro + 1)));             // begins inside the €
        Assert.False(Utf8Validity.IsValid(bytes.AsMemory(0, euro + 2)));          // ends inside it
        var broken = bytes.ToArray();
        broken[^5] = 0xFF;
        Assert.False(Utf8Validity.IsValid(broken));
        Assert.True(Utf8Validity.IsValid(bytes));
    }
}
