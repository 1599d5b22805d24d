using System.Runtime.CompilerServices;
using System.Text;

namespace Platform.Json;

/// <summary>
/// A node of a JSON document tree, read by these rules:
/// <list type="bullet">
/// <item>Every scalar reads as text (<see cref="Value"/>): a string gives its characters with escapes
/// resolved; a number, true, false or null gives its literal token text ("12", "1.50", "null").</item>
/// <item>An object key whose value is the empty string is not kept. An empty string inside an array is
/// kept as a present empty string, so positions never shift.</item>
/// <item>A missing key, a position at or beyond the element count, and every read below a scalar or an
/// absent node give the absent node; reads below it are absent again. Absent compares equal to null.</item>
/// <item>Duplicate keys in one object: the last value wins and the key keeps the place of its first
/// occurrence (the same as assigning the keys in document order).</item>
/// <item>Empty arrays and objects are present.</item>
/// </list>
/// Present nodes compare by identity: two reads of the same place of a parsed tree give equal nodes, for
/// arrays and objects the very same node object; scalar constants (true, false, null, "") may be shared.
/// A parsed array reads its elements straight from the parsed rows and lists them only once it is changed,
/// a parsed object lists its elements on first read, and a parsed scalar decodes its text on first read,
/// so a tree is used by one thread at a time.
/// </summary>
public sealed partial class JsonNode : IEquatable<JsonNode>
{
    /// <summary>Objects with more keys than this get a dictionary for lookups.</summary>
    private const int LinearLookupLimit = 8;

    private readonly JsonKind kind;
    private readonly ParsedDocument? doc;   // parsed nodes: where text and elements are read from
    private readonly int row;               // parsed nodes: the node's row in doc
    private string? text;                   // scalar text, decoded on first read
    private Entry[]? entries;               // listed elements; null before a parsed object is read and while a parsed array reads its rows
    private int count;                      // container element count; -1 until a parsed container is first read
    private Dictionary<string, int>? index; // key -> position in entries, for large objects
    private int[]? elementRows;             // parsed arrays of containers read by position: each element's row
    private readonly JsonNode?[]? chunk;    // parsed containers below the root: the chunk this node keeps alive
    private bool changed;                   // parsed containers: a change made the rows out of date

    /// <summary>One listed element of a container: a parsed one by its row, one set by a change by its node.</summary>
    private struct Entry
    {
        public string Key;
        public JsonNode? Node;
        public int Row;
    }

    public static JsonNode Absent { get; } = new(JsonKind.Absent);
    public static JsonNode True { get; } = new(JsonKind.True);
    public static JsonNode False { get; } = new(JsonKind.False);
    public static JsonNode Null { get; } = new(JsonKind.Null);
    private static JsonNode EmptyString { get; } = new(JsonKind.String, "");

    private JsonNode(JsonKind kind) { this.kind = kind; }

    private JsonNode(JsonKind kind, string text) { this.kind = kind; this.text = text; }

    private JsonNode(JsonKind kind, ParsedDocument doc, int row, JsonNode?[]? chunk = null)
    {
        this.kind = kind;
        this.doc = doc;
        this.row = row;
        this.chunk = chunk;
        count = -1;
    }

    /// <summary>The node of the value at row r of a parsed document.</summary>
    private static JsonNode Element(ParsedDocument doc, int r)
    {
        ref readonly var data = ref doc.Rows[r];
        var kind = (JsonKind)data.Kind;
        switch (kind)
        {
            case JsonKind.True: return True;
            case JsonKind.False: return False;
            case JsonKind.Null: return Null;
            case JsonKind.String when data.LengthOrEnd == 0: return EmptyString;
            case JsonKind.Object:
            case JsonKind.Array:
                ref var node = ref doc.ContainerSlot(data.Start, out var chunk);
                return node ??= new JsonNode(kind, doc, r, chunk);
            default:
                // Scalars are cheap to make again and compare by their row, so no cache keeps them alive.
                return new JsonNode(kind, doc, r);
        }
    }

    // ---- factories ----

    public static JsonNode NewObject() => new(JsonKind.Object) { entries = Array.Empty<Entry>() };

    public static JsonNode NewArray() => new(JsonKind.Array) { entries = Array.Empty<Entry>() };

    public static JsonNode FromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Length == 0 ? EmptyString : new JsonNode(JsonKind.String, value);
    }

    /// <summary>A number kept as the given literal, which must follow the JSON number grammar.</summary>
    public static JsonNode FromNumber(string literal)
    {
        ArgumentNullException.ThrowIfNull(literal);
        if (!JsonText.IsNumberLiteral(literal)) throw new ArgumentException($"Not a JSON number literal: \"{literal}\"", nameof(literal));
        return new JsonNode(JsonKind.Number, literal);
    }

    public static JsonNode FromNumber(long value) => new(JsonKind.Number, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A number written in the shortest form that reads back exactly, independent of the locale.</summary>
    public static JsonNode FromNumber(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentException("JSON has no literal for NaN or infinity", nameof(value));
        return new JsonNode(JsonKind.Number, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A 32-bit number in the shortest form that reads back as the same float.</summary>
    public static JsonNode FromNumber(float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentException("JSON has no literal for NaN or infinity", nameof(value));
        return new JsonNode(JsonKind.Number, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
    }

    public static JsonNode FromBool(bool value) => value ? True : False;

    // ---- reading ----

    public JsonKind Kind => kind;
    public bool IsAbsent => kind == JsonKind.Absent;
    public bool IsPresent => kind != JsonKind.Absent;
    private bool IsContainer => kind is JsonKind.Object or JsonKind.Array;

    /// <summary>Text of a scalar; "" for containers and the absent node.</summary>
    public string Value => kind switch
    {
        JsonKind.String or JsonKind.Number => text ??= doc!.Text(row),
        JsonKind.True => "true",
        JsonKind.False => "false",
        JsonKind.Null => "null",
        _ => "",
    };

    /// <summary>Element count of an array or object; 0 for scalars and the absent node.</summary>
    public int Count => IsContainer ? Counted() : 0;

    public IEnumerable<string> Keys
    {
        get
        {
            if (kind != JsonKind.Object) yield break;
            for (int i = 0; i < Counted(); i++) yield return entries![i].Key;
        }
    }

    /// <summary>The values of an array or object, in order.</summary>
    public IEnumerable<JsonNode> Children => IsContainer ? ContainerChildren() : [];

    private IEnumerable<JsonNode> ContainerChildren()
    {
        // A parsed array unchanged reads its rows, which it need not count first.
        if (kind != JsonKind.Array || doc == null || entries != null)
        {
            for (int i = 0; i < Counted(); i++) yield return At(i);
            yield break;
        }
        var d = doc;
        int end = d.Rows[row].LengthOrEnd;
        for (int r = row + 1; r < end; r = d.Next(r)) yield return Element(d, r);
    }

    public bool HasKey(string key) => ValueRow(key) is int found ? found >= 0 : IndexOf(key) >= 0;

    /// <summary>
    /// The members of an object as its text has them: every key in document order with its value,
    /// keys that hold the empty string and repeated keys included (the reading rules leave out the
    /// first and merge the second). For files in which an empty text is a value of its own, such as
    /// settings and stored preferences. An object built or changed in code gives its elements.
    /// </summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Members
    {
        get
        {
            if (kind != JsonKind.Object) yield break;
            if (doc == null || changed)
            {
                for (int i = 0; i < Counted(); i++) yield return new(entries![i].Key, At(i));
                yield break;
            }
            var d = doc;
            int end = d.Rows[row].LengthOrEnd;
            for (int r = row + 1; r < end; r = d.Next(r + 1)) yield return new(d.Key(r), Element(d, r + 1));
        }
    }

    public JsonNode this[string key]
    {
        get
        {
            if (ValueRow(key) is int found) return found < 0 ? Absent : Element(doc!, found);
            int i = IndexOf(key);
            return i < 0 ? Absent : At(i);
        }
        set => Set(key, value);
    }

    /// <summary>The element at a position of an array, or the value at that position of an object.</summary>
    public JsonNode this[int position]
    {
        get
        {
            if (!IsContainer || (uint)position >= (uint)Counted()) return Absent;
            return ReadsRows() ? Element(doc!, ElementRow(position)) : At(position);
        }
        set
        {
            if (kind != JsonKind.Array) throw new InvalidOperationException($"Cannot set a position on a node of kind {kind}");
            if ((uint)position >= (uint)Counted()) throw new ArgumentOutOfRangeException(nameof(position));
            PrepareChange();
            entries![position].Node = RequirePresent(value);
        }
    }

    /// <summary>
    /// A listed element: the node a change set, or else the node of its row. Parsed nodes are not kept
    /// here (containers are found again through their chunk, scalars compare by their row), so holding
    /// a node keeps no chunk alive but its own.
    /// </summary>
    private JsonNode At(int i) => entries![i].Node ?? Element(doc!, entries[i].Row);

    private int Counted()
    {
        if (count < 0) Measure();
        return count;
    }

    /// <summary>Whether a parsed array still reads its elements from the rows.</summary>
    private bool ReadsRows()
    {
        Counted();
        return entries == null;
    }

    /// <summary>Counts the elements of a parsed array, which it reads from its rows; lists those of a parsed object.</summary>
    private void Measure()
    {
        if (kind == JsonKind.Object)
        {
            ListElements();
            return;
        }
        var d = doc!;
        int end = d.Rows[row].LengthOrEnd;
        int n = 0;
        for (int r = row + 1; r < end; r = d.Next(r)) n++;
        count = n;
    }

    /// <summary>The row of the element at a position (below the count) of an array that reads its rows.</summary>
    private int ElementRow(int position)
    {
        var d = doc!;
        // Without containers among the elements, each element is one row.
        if (d.Rows[row].LengthOrEnd - row - 1 == count) return row + 1 + position;
        // Otherwise the first read by position lists the row of every element.
        if (elementRows == null)
        {
            var rows = new int[count];
            for (int i = 0, r = row + 1; i < rows.Length; i++, r = d.Next(r)) rows[i] = r;
            elementRows = rows;
        }
        return elementRows[position];
    }

    /// <summary>Position of key in the elements of an object; -1 if there is none.</summary>
    private int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (kind != JsonKind.Object) return -1;
        if (Counted() > LinearLookupLimit)
        {
            index ??= BuildIndex();
            return index.TryGetValue(key, out int found) ? found : -1;
        }
        for (int i = 0; i < count; i++)
            if (string.Equals(entries![i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// The row of key's value in a parsed object not listed yet, found among its rows without listing
    /// it (-1: no such key), by the reading rules: a key holding the empty string is not kept, and of
    /// repeated keys the last one kept gives the value. Null when the object is better listed: it has
    /// more keys than are looked through one by one, or key is not one that compares byte by byte.
    /// </summary>
    private int? ValueRow(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (kind != JsonKind.Object || entries != null || doc == null) return null;
        // A key read from text that is not UTF-8 holds U+FFFD, which its bytes do not show.
        if (key.Length > 64 || key.Contains('\uFFFD', StringComparison.Ordinal)) return null;
        Span<byte> wanted = stackalloc byte[64 * 3];
        if (System.Text.Unicode.Utf8.FromUtf16(key, wanted, out _, out int length, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done) return null;
        wanted = wanted[..length];
        var d = doc;
        int end = d.Rows[row].LengthOrEnd;
        int found = -1;
        int seen = 0;
        for (int r = row + 1; r < end; r = d.Next(r + 1))
        {
            ref readonly var k = ref d.Rows[r];
            if (++seen > LinearLookupLimit || k.Escaped) return null;
            if (k.LengthOrEnd == wanted.Length && d.Raw(r).SequenceEqual(wanted) && !d.IsEmptyString(r + 1)) found = r + 1;
        }
        return found;
    }

    private Dictionary<string, int> BuildIndex()
    {
        var map = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++) map[entries![i].Key] = i;
        return map;
    }

    /// <summary>
    /// Readies a container for a change: its elements listed in entries, and a parsed node held by its
    /// document, so that the change outlives every reference to the node.
    /// </summary>
    private void PrepareChange()
    {
        if (entries == null) ListElements();
        changed = true;
        if (chunk != null) doc!.Keep(this);
    }

    /// <summary>Lists the elements of a parsed container, applying the reading rules.</summary>
    private void ListElements()
    {
        var d = doc!;
        if (kind == JsonKind.Array)
        {
            var list = new Entry[Counted()];
            for (int i = 0, r = row + 1; i < list.Length; i++, r = d.Next(r)) list[i].Row = r;
            entries = list;
            elementRows = null;
            return;
        }
        int end = d.Rows[row].LengthOrEnd;
        int n = 0;
        for (int r = row + 1; r < end; r = d.Next(r + 1))
            if (!d.IsEmptyString(r + 1)) n++;
        var pairs = new Entry[n];
        int k = 0;
        for (int r = row + 1; r < end; r = d.Next(r + 1))
        {
            // An object key holding the empty string is not kept.
            if (d.IsEmptyString(r + 1)) continue;
            pairs[k].Key = d.Key(r);
            pairs[k].Row = r + 1;
            k++;
        }
        entries = pairs;
        count = n;
        if (n > LinearLookupLimit)
        {
            index = BuildIndex();
            if (index.Count != n) MergeDuplicates();
        }
        else if (HasDuplicates())
        {
            MergeDuplicates();
        }
    }

    private bool HasDuplicates()
    {
        for (int i = 1; i < count; i++)
            for (int j = 0; j < i; j++)
                if (string.Equals(entries![i].Key, entries[j].Key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Each key keeps the place of its first occurrence and gets its last value.</summary>
    private void MergeDuplicates()
    {
        var place = new Dictionary<string, int>(count, StringComparer.Ordinal);
        var list = entries!;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (place.TryGetValue(list[i].Key, out int at)) { list[at].Row = list[i].Row; continue; }
            place[list[i].Key] = kept;
            list[kept++] = list[i];
        }
        Array.Clear(list, kept, count - kept);
        count = kept;
        index = kept > LinearLookupLimit ? place : null;
    }

    // ---- building ----

    /// <summary>
    /// Sets a key of an object. Assigning the absent node, null or an empty string removes the key,
    /// which keeps the tree as it would read back from its own output.
    /// </summary>
    private void Set(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (kind != JsonKind.Object) throw new InvalidOperationException($"Cannot set a key on a node of kind {kind}");
        if (value is null || value.IsAbsent || (value.kind == JsonKind.String && value.Value.Length == 0))
        {
            Remove(key);
            return;
        }
        PrepareChange();
        int i = IndexOf(key);
        if (i >= 0) { entries![i].Node = value; return; }
        Append(key, value);
        index?.Add(key, count - 1);
    }

    /// <summary>Removes a key of an object; returns whether it was there.</summary>
    public bool Remove(string key)
    {
        int i = IndexOf(key);
        if (i < 0) return false;
        PrepareChange();
        Array.Copy(entries!, i + 1, entries!, i, count - i - 1);
        count--;
        entries![count] = default;
        index = null;
        return true;
    }

    /// <summary>Appends an element to an array.</summary>
    public void Add(JsonNode value)
    {
        if (kind != JsonKind.Array) throw new InvalidOperationException($"Cannot add an element to a node of kind {kind}");
        PrepareChange();
        Append("", RequirePresent(value));
    }

    private void Append(string key, JsonNode value)
    {
        if (count == entries!.Length) Array.Resize(ref entries, Math.Max(4, count * 2));
        entries[count].Key = key;
        entries[count].Node = value;
        count++;
    }

    private static JsonNode RequirePresent(JsonNode? value)
    {
        if (value is null || value.IsAbsent) throw new ArgumentException("An absent node cannot be stored in an array", nameof(value));
        return value;
    }

    // ---- equality ----

    /// <summary>
    /// True when both are absent (a null reference counts as absent), or both are the same node: the
    /// same object, or the same row of the same parsed document.
    /// </summary>
    public static bool operator ==(JsonNode? a, JsonNode? b)
    {
        bool aAbsent = a is null || a.kind == JsonKind.Absent;
        bool bAbsent = b is null || b.kind == JsonKind.Absent;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b) || (a!.doc != null && ReferenceEquals(a.doc, b!.doc) && a.row == b.row);
    }

    public static bool operator !=(JsonNode? a, JsonNode? b) => !(a == b);

    public bool Equals(JsonNode? other) => this == other;

    /// <summary>Like ==; the absent node also equals null.</summary>
    public override bool Equals(object? obj) => obj is null ? IsAbsent : obj is JsonNode node && this == node;

    public override int GetHashCode() =>
        IsAbsent ? 0 : doc != null ? HashCode.Combine(RuntimeHelpers.GetHashCode(doc), row) : RuntimeHelpers.GetHashCode(this);

    /// <summary>Structural equality: same kinds, same texts, same elements, same keys in the same order.</summary>
    public static bool DeepEquals(JsonNode? a, JsonNode? b)
    {
        a ??= Absent;
        b ??= Absent;
        if (a.kind != b.kind) return false;
        if (!a.IsContainer) return a.Value == b.Value;
        if (a.Count != b.Count) return false;
        if (a.kind == JsonKind.Object && !a.Keys.SequenceEqual(b.Keys, StringComparer.Ordinal)) return false;
        return a.Children.Zip(b.Children).All(pair => DeepEquals(pair.First, pair.Second));
    }
}
