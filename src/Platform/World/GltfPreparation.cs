/*
 * Checks a glTF 2 model and hands back its JSON with at most one buffer. Prepare splits a GLB into
 * chunks, or takes the bytes as JSON, and gives the parsed tree to a Document, whose Check goes in
 * a fixed order: references and ranges, then decoding, then the data itself. The Document edits
 * the tree in place and keeps the views' bytes in lists indexed like the views. If nothing
 * changed, InFile points the JSON into the file as given; otherwise Write packs the views in use
 * into a new buffer. ReadBeside loads a neighbouring file by name.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Globalization;
using Platform.Json;

namespace Platform.World;

/// <summary>
/// Turns a glTF file into glTF JSON and the one buffer its views lie in, which the glTF reader
/// takes as they are: every reference and size checked against the data that is really there and
/// against the limits, compressed geometry decoded into plain buffer views, outside buffers and
/// images taken in. All walks are loops, so nothing the file says about its depth reaches the stack.
/// Each refusal is an <see cref="InvalidDataException"/> whose message says why.
/// </summary>
internal static class GltfPreparation
{
    /// <summary>
    /// The values are what a little-endian read gives: the bytes g, l, T, F at the start of a file
    /// come out as 0x46546C67.
    /// </summary>
    private const uint Magic = 0x46546C67, JsonChunk = 0x4E4F534A, BinChunk = 0x004E4942;
    private const string Draco = "KHR_draco_mesh_compression", Meshopt = "EXT_meshopt_compression", Basis = "KHR_texture_basisu";

    /// <summary>Extensions a model may require: what they change is read (or does not change how it looks).</summary>
    private static readonly HashSet<string> Supported = new(StringComparer.Ordinal)
    {
        Draco, Meshopt, "KHR_mesh_quantization", "KHR_texture_transform", "KHR_materials_unlit", "KHR_materials_emissive_strength",
    };

    /// <summary>
    /// The length is tested first, since reading four bytes from a shorter span would throw.
    /// </summary>
    public static bool IsGlb(ReadOnlySpan<byte> data) => data.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(data) == Magic;

    /// <summary>The name the JSON gives its buffer.</summary>
    public const string BufferName = "model.bin";

    /// <summary>The JSON, and the buffer it names <see cref="BufferName"/> (null when it has none).</summary>
    public readonly record struct Prepared(byte[] Json, byte[]? Buffer);

    /// <summary>
    /// external fetches the files a model names. When it is null the model has to be a GLB, and a
    /// reference to another file is refused; when it is given, data without the GLB magic is taken
    /// to be the JSON itself.
    /// </summary>
    public static Prepared Prepare(byte[] data, Func<string, byte[]>? external, ModelLimits limits)
    {
        if (data.LongLength > limits.MaxFileBytes) throw Refuse($"the file is {data.LongLength} bytes long, more than the {limits.MaxFileBytes} a model may have");
        ReadOnlyMemory<byte> json;
        ArraySegment<byte>? bin = null;
        bool glb = IsGlb(data);
        if (glb) (json, bin) = Container(data);
        else if (external != null) json = data;
        else throw Refuse("the data is not a binary glTF (GLB) file");
        // Tested before parsing, so the tree built from the text is bounded as well.
        if (json.Length > limits.MaxJsonBytes) throw Refuse($"its JSON is {json.Length} bytes long, more than the {limits.MaxJsonBytes} a model may have");

        // The binary chunk is passed as a segment of data, not a copy, so its offset still says
        // where it lies in the file.
        var document = new Document(ParseJson(json.Span), bin, external, limits);
        document.Check();
        // A binary glTF whose data stays as it is keeps it where it lies: the reader gets the whole
        // file as the buffer, each view moved by where the binary chunk begins, and copies nothing.
        if (glb && !document.Changed && document.InOneBuffer) return document.InFile(data, bin?.Offset ?? 0);
        // Reached for a .gltf, for a GLB in which something was decoded or taken in, and for one
        // whose views do not all lie in a single buffer.
        return document.Write();
    }

    /// <summary>A file a .gltf names, read only from inside the .gltf's own folder.</summary>
    public static byte[] ReadBeside(string folder, string uri, ModelLimits limits)
    {
        string relative;
        // Unescaped before the tests below, so that they see the name that will be opened:
        // "..%2Fa.bin" is judged as "../a.bin".
        try { relative = Uri.UnescapeDataString(uri); }
        catch (UriFormatException) { throw Refuse($"the file name \"{uri}\" is not readable"); }
        // A colon stands in addresses with a scheme and in drive letters, and Path.Combine would
        // drop the folder altogether if the second part were rooted.
        if (relative.Contains(':') || Path.IsPathRooted(relative)) throw Refuse($"it refers to \"{uri}\", which is not a file beside it");
        // GetFullPath resolves the ".." parts, so the comparison of beginnings works on the real
        // target. folder has to be a full path itself, or no target begins with it. The separator
        // added at the end matters: without it, "/models/car" would also match
        // "/models/car2/a.bin".
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Refuse($"it refers to \"{uri}\", outside its own folder");
        try
        {
            // The length is asked for before reading, so an oversized file is refused without
            // being loaded. The refusals thrown in here pass the catch below, because
            // InvalidDataException is not an IOException.
            var info = new FileInfo(full);
            if (!info.Exists) throw Refuse($"the file \"{uri}\" it refers to does not exist");
            if (info.Length > limits.MaxFileBytes) throw Refuse($"the file \"{uri}\" is {info.Length} bytes long, more than the {limits.MaxFileBytes} a model may have");
            return File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Refuse($"the file \"{uri}\" cannot be read: {ex.Message}");
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so that callers can write it after throw,
    /// also inside expressions such as a ?? or a switch arm.
    /// </summary>
    internal static InvalidDataException Refuse(string reason) => new(reason);

    /// <summary>
    /// Walks the chunks of a GLB and returns the first as JSON and the second as binary data if it
    /// is of that type. Other chunks are stepped over, but their sizes must still fit the file.
    /// </summary>
    private static (ReadOnlyMemory<byte> Json, ArraySegment<byte>? Bin) Container(byte[] data)
    {
        // 12 bytes of file header and 8 of the first chunk's header are the least there can be.
        if (data.Length < 20) throw Refuse($"the GLB file is only {data.Length} bytes long, too short for its header");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(4));
        if (version != 2) throw Refuse($"the GLB file is of version {version}; only version 2 is read");
        // Held as a long, since the unsigned value may be above int.MaxValue. It must match
        // exactly: bytes missing from the end and bytes added there are both refused.
        long length = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(8));
        if (length != data.Length) throw Refuse($"the GLB header says the file is {length} bytes long, but it is {data.Length}");
        ReadOnlyMemory<byte>? json = null;
        ArraySegment<byte>? bin = null;
        long at = 12;
        for (int chunk = 0; at < length; chunk++)
        {
            // Fewer than 8 bytes cannot hold the size and type read next.
            if (length - at < 8) throw Refuse($"the GLB file ends inside the header of its chunk {chunk}");
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan((int)at));
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan((int)at + 4));
            at += 8;
            // Compared with what is left rather than added to the position first. Once this holds,
            // position and size both lie within the array, so the casts to int below lose nothing.
            if (size > length - at) throw Refuse($"the GLB chunk {chunk} says it is {size} bytes long, but only {length - at} bytes follow");
            if (chunk == 0 && type != JsonChunk) throw Refuse("the GLB file does not begin with its JSON chunk");
            if (chunk == 0) json = data.AsMemory((int)at, (int)size);
            else if (chunk == 1 && type == BinChunk) bin = new ArraySegment<byte>(data, (int)at, (int)size);
            // The size is taken as it stands, with no rounding up: the next header is read right
            // behind the chunk's last byte.
            at += size;
        }
        return (json ?? throw Refuse("the GLB file has no JSON chunk"), bin);
    }

    private static JsonNode ParseJson(ReadOnlySpan<byte> json)
    {
        JsonNode root;
        // The parser's own exception is turned into a refusal, so callers of Prepare meet one
        // exception type for unreadable text too.
        try { root = JsonNode.Parse(json); }
        catch (JsonParseException ex) { throw Refuse("its JSON is not readable: " + ex.Message); }
        if (root.Kind != JsonKind.Object) throw Refuse("its JSON is not an object");
        // The indexers are chained without a test because a missing key gives an absent node,
        // which Str answers with null. A version written as a number instead of a string ends up
        // as null as well and is reported as missing.
        var version = Str(root["asset"]["version"]);
        if (version == null || !version.StartsWith("2.", StringComparison.Ordinal)) throw Refuse($"it is not a glTF 2 file (asset version {version ?? "missing"})");
        return root;
    }

    /// <summary>
    /// Obj, Arr and Str give null for a node of another kind just as for an absent one. Where the
    /// difference matters, callers ask IsAbsent or IsPresent first.
    /// </summary>
    private static JsonNode? Obj(JsonNode node) => node.Kind == JsonKind.Object ? node : null;
    private static JsonNode? Arr(JsonNode node) => node.Kind == JsonKind.Array ? node : null;
    private static string? Str(JsonNode node) => node.Kind == JsonKind.String ? node.Value : null;
    private static JsonNode Num(long value) => JsonNode.FromNumber(value);

    /// <summary>A JSON number that is a whole number, or null.</summary>
    private static long? Whole(JsonNode node)
    {
        if (node.Kind != JsonKind.Number) return null;
        // Tried before the double, so that large whole numbers keep all their digits.
        if (long.TryParse(node.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long x)) return x;
        // Takes whole numbers written in another way: "4.0" gives 4 and "1e3" gives 1000, while
        // "1.5" differs from its floor and gives null. Below 1e15 a double holds whole numbers
        // exactly, so the cast is exact; the bound also turns infinity away.
        if (double.TryParse(node.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double f) && f == Math.Floor(f) && Math.Abs(f) < 1e15) return (long)f;
        return null;
    }

    private static JsonNode NewArray(IEnumerable<JsonNode> items)
    {
        var array = JsonNode.NewArray();
        foreach (var item in items) array.Add(item);
        return array;
    }

    /// <summary>The bytes of one buffer view: where they are now (decoded data lives in arrays of its own).</summary>
    private record struct ViewData(byte[] Array, int Offset, int Length)
    {
        public readonly ReadOnlySpan<byte> Span => Array.AsSpan(Offset, Length);
    }

    /// <summary>
    /// Serves one file: Check has to run first and once, as it fills the lists, and then either
    /// InFile or Write gives the result. Both change root, so neither is meant to be called after
    /// the other.
    /// </summary>
    private sealed class Document(JsonNode root, ArraySegment<byte>? bin, Func<string, byte[]>? external, ModelLimits limits)
    {
        /// <summary>
        /// One entry for each buffer of the JSON, cut to its byteLength. Null marks a buffer that
        /// has no bytes and may only describe room for meshopt data that is decoded later.
        /// </summary>
        private readonly List<ArraySegment<byte>?> buffers = [];
        /// <summary>
        /// Runs in step with viewObjects: the same index means the same view. Null stands for a
        /// meshopt view until Decompress puts the decoded bytes there.
        /// </summary>
        private readonly List<ViewData?> views = [];
        /// <summary>
        /// The JSON objects of the views. Assign and Images append to this list and to views, but
        /// not to the tree's bufferViews, which Write replaces at the end.
        /// </summary>
        private readonly List<JsonNode> viewObjects = [];
        /// <summary>
        /// Running total of what decoding has produced over the whole file, raised through Count.
        /// </summary>
        private long decodedBytes;
        /// <summary>
        /// The tree's own list once Check has set it, so that changes made to an accessor here land
        /// in the written JSON.
        /// </summary>
        private JsonNode Accessors = JsonNode.NewArray();
        private int nodeCount;

        /// <summary>Something was decoded or taken in: the file must be written anew.</summary>
        public bool Changed { get; private set; }

        public void Check()
        {
            // The order matters. Views needs the buffers, and accessors are measured against the
            // views. Nodes gives Meshes its counts, so a model that shows too much is refused
            // before Decompress spends work on it. The methods after Decompress read real bytes
            // and rely on the earlier ones for valid references, which is why they cast and index
            // without asking again.
            Extensions();
            Buffers();
            Views();
            Accessors = Array("accessors");
            for (int i = 0; i < Accessors.Count; i++) Accessor(i, ObjectAt(Accessors, i, "accessor"));
            var instances = Nodes();
            Meshes(instances);
            Decompress();
            Indices();
            Sparse();
            Attributes();
            Skins();
            Images();
        }

        /// <summary>
        /// A list at the top of the file; a missing one counts as empty, one of another kind is
        /// refused. The method's name hides System.Array within this class, hence the full name
        /// where that is used.
        /// </summary>
        private JsonNode Array(string name)
        {
            var node = root[name];
            if (node.IsAbsent) return JsonNode.NewArray();
            if (Arr(node) is not { } array) throw Refuse($"its {name} are not a list");
            if (array.Count > limits.MaxObjects) throw Refuse($"it has {array.Count} {name}, more than the {limits.MaxObjects} a model may have");
            return array;
        }

        private static JsonNode ObjectAt(JsonNode array, int i, string what)
            => Obj(array[i]) ?? throw Refuse($"its {what} {i} is not an object");

        /// <summary>
        /// A missing key gives null and leaves the default to the caller; a value that is there but
        /// not whole is refused, never replaced by the default.
        /// </summary>
        private static long? Int(JsonNode o, string key, string what)
        {
            var node = o[key];
            if (node.IsAbsent) return null;
            return Whole(node) ?? throw Refuse($"the {key} of {what} is not a whole number");
        }

        /// <summary>
        /// For references that must be there: a missing key becomes -1 and fails the range test.
        /// The result is below count, so it can be used as an index straight away.
        /// </summary>
        private static int Index(JsonNode o, string key, int count, string what, string target)
        {
            long i = Int(o, key, what) ?? -1;
            if (i < 0 || i >= count) throw Refuse($"{what} refers to {target} {i}, which does not exist");
            return (int)i;
        }

        /// <summary>
        /// Optional means that the key may be missing. A key that is present still has to name
        /// something that exists. Some callers drop the result and want just this check.
        /// </summary>
        private static int? OptionalIndex(JsonNode o, string key, int count, string what, string target)
            => o[key].IsAbsent ? null : Index(o, key, count, what, target);

        /// <summary>
        /// Entries that are not strings become empty strings instead of vanishing, so one in
        /// extensionsRequired is refused as an unsupported name.
        /// </summary>
        private static IEnumerable<string> Names(JsonNode o, string key)
            => Arr(o[key])?.Children.Select(n => Str(n) ?? "") ?? [];

        private void Extensions()
        {
            foreach (var name in Names(root, "extensionsRequired"))
            {
                // Not in Supported either, but asked first so that the refusal can name the
                // picture format.
                if (name == Basis) throw Refuse("it needs KTX2/Basis textures (KHR_texture_basisu), which the guide cannot show");
                if (!Supported.Contains(name)) throw Refuse($"it needs the glTF extension {name}, which the guide does not support");
            }
            // Asks for the codec library if either compression is named as used, even if it is not
            // required. Models without them never touch the library, so they load where it is not
            // built.
            if (Names(root, "extensionsUsed").Any(n => n is Draco or Meshopt) && GltfCodecs.Unavailable is { } why) throw Refuse(why);
        }

        private void Buffers()
        {
            // Finds the bytes of each buffer: the binary chunk, a data address, or a file from the
            // external callback. The declared lengths are summed against the file limit before
            // anything is fetched for the buffer at hand.
            var list = Array("buffers");
            long total = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var b = ObjectAt(list, i, "buffer");
                string what = "buffer " + i;
                long length = Int(b, "byteLength", what) ?? throw Refuse($"{what} has no byteLength");
                if (length < 1) throw Refuse($"{what} has a byteLength of {length}");
                total += length;
                if (total > limits.MaxFileBytes) throw Refuse($"its buffers hold more than the {limits.MaxFileBytes} bytes a model may have");
                var uri = Str(b["uri"]);
                byte[]? whole = null;
                ArraySegment<byte>? data;
                if (uri == null)
                {
                    // Just the first buffer may go without an address and mean the binary chunk.
                    // Another one without data passes if it carries the meshopt extension, because
                    // the views in it take their bytes from elsewhere.
                    if (i == 0 && bin is { } chunk) data = chunk;
                    else if (Obj(b["extensions"][Meshopt]) != null) data = null;
                    else throw Refuse($"{what} has no data");
                }
                else
                {
                    whole = uri.StartsWith("data:", StringComparison.Ordinal) ? DataUri(uri, what) : external != null ? external(uri) : throw Refuse($"{what} refers to the file \"{uri}\", outside the model");
                    data = whole;
                    // The bytes come from outside the binary chunk, so InFile can no longer
                    // describe them and Write has to gather them.
                    Changed = true;
                }
                // More bytes than declared are fine, such as padding at the end of a chunk: the
                // slice below cuts them off. Too few are refused, which also makes the cast of
                // length to int fit.
                if (data is { } d && d.Count < length) throw Refuse($"{what} says it holds {length} bytes, but only {d.Count} are there");
                buffers.Add(data is { } s ? s.Slice(0, (int)length) : (ArraySegment<byte>?)null);
            }
        }

        private static byte[] DataUri(string uri, string what)
        {
            // The text before the first comma must end in ";base64"; what follows is the data.
            // "data:application/octet-stream;base64,AAAA" gives three zero bytes.
            int comma = uri.IndexOf(',');
            if (comma < 0 || !uri[..comma].EndsWith(";base64", StringComparison.Ordinal)) throw Refuse($"{what} has a data address that is not base64");
            try { return Convert.FromBase64String(uri[(comma + 1)..]); }
            catch (FormatException) { throw Refuse($"{what} has a data address whose base64 is broken"); }
        }

        /// <summary>
        /// Fills views and viewObjects together, one entry each for every view, so that their
        /// indices stay those the JSON uses.
        /// </summary>
        private void Views()
        {
            var list = Array("bufferViews");
            for (int i = 0; i < list.Count; i++)
            {
                var v = ObjectAt(list, i, "buffer view");
                string what = "buffer view " + i;
                viewObjects.Add(v);
                int buffer = Index(v, "buffer", buffers.Count, what, "buffer");
                long offset = Int(v, "byteOffset", what) ?? 0;
                long length = Int(v, "byteLength", what) ?? throw Refuse($"{what} has no byteLength");
                long stride = Int(v, "byteStride", what) ?? 0;
                if (offset < 0 || length < 1) throw Refuse($"{what} has an offset of {offset} and a length of {length}");
                // The test applies when the key is there. Without it stride is 0 here, and the
                // later code takes the elements to lie side by side.
                if (v["byteStride"].IsPresent && (stride < 4 || stride > 252 || stride % 4 != 0)) throw Refuse($"{what} has a byteStride of {stride}");
                // Read from the JSON and not from the buffers list, because a buffer without data
                // still has a declared length its views must keep to.
                long bufferLength = Int(ObjectAt(Array("buffers"), buffer, "buffer"), "byteLength", "buffer " + buffer) ?? 0;
                if (offset + length > bufferLength) throw Refuse($"{what} reaches to byte {offset + length} of buffer {buffer}, which has {bufferLength}");
                // A placeholder: this view describes the decoded data, which does not exist yet.
                // Leaving it out would shift the indices of the views after it.
                if (Obj(v["extensions"][Meshopt]) != null) { views.Add(null); continue; }
                if (buffers[buffer] is not { } data) throw Refuse($"{what} lies in buffer {buffer}, which has no data");
                // The offset is counted from the start of the array, not of the buffer. With a
                // binary chunk that begins at byte 1000 of the file, a view at byte 24 of the
                // buffer gets the offset 1024.
                views.Add(new ViewData(data.Array!, data.Offset + (int)offset, (int)length));
            }
        }

        /// <summary>
        /// Bytes of one component; 0 marks a type glTF does not have, which Accessor refuses, so
        /// later callers that pass an accessor's type get 1, 2 or 4.
        /// </summary>
        private static int ComponentSize(long type) => type switch
        {
            5120 or 5121 => 1,
            5122 or 5123 => 2,
            5125 or 5126 => 4,
            _ => 0,
        };

        /// <summary>
        /// Components of one element; 0 marks an unknown type name.
        /// </summary>
        private static int Components(string? type) => type switch
        {
            "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, "MAT2" => 4, "MAT3" => 9, "MAT4" => 16, _ => 0,
        };

        /// <summary>Bytes of one element, with the column padding matrices of small components have.</summary>
        private static int ElementSize(string type, int size) => (type, size) switch
        {
            ("MAT2", 1) => 8,
            ("MAT3", 1) => 12,
            ("MAT3", 2) => 24,
            _ => Components(type) * size,
        };

        /// <summary>
        /// Reads an accessor's count and type again. The fallbacks are not met after Accessor has
        /// been over the list, since it refuses the cases they stand for.
        /// </summary>
        private (long Count, int ComponentType, string Type) Shape(int i)
        {
            var a = Accessors[i];
            return (Int(a, "count", "accessor " + i) ?? 0, (int)(Int(a, "componentType", "accessor " + i) ?? 0), Str(a["type"]) ?? "");
        }

        /// <summary>
        /// Checks one accessor by numbers alone, without looking at any data, so it can run while
        /// compressed views are still empty. What it proves lets the later methods slice the views
        /// without range tests of their own.
        /// </summary>
        private void Accessor(int i, JsonNode a)
        {
            string what = "accessor " + i;
            long componentType = Int(a, "componentType", what) ?? throw Refuse($"{what} has no componentType");
            int size = ComponentSize(componentType);
            if (size == 0) throw Refuse($"{what} has the unknown componentType {componentType}");
            var type = Str(a["type"]) ?? "";
            if (Components(type) == 0) throw Refuse($"{what} has the unknown type \"{type}\"");
            long count = Int(a, "count", what) ?? throw Refuse($"{what} has no count");
            // The upper bound lets later code cast counts to int; the lower one means that there
            // is at least one element, as SetBounds and the stride arithmetic below need.
            if (count < 1 || count > int.MaxValue) throw Refuse($"{what} has a count of {count}");
            // Includes the padding of small matrices: a MAT3 of single bytes takes 12 bytes here,
            // not 9.
            int element = ElementSize(type, size);
            // count is at most int.MaxValue and an element at most 64 bytes, so the product cannot
            // overflow a long.
            if (count * element > limits.MaxDecodedBytes) throw Refuse($"{what} holds {count} elements, more data than a model may have");
            long offset = Int(a, "byteOffset", what) ?? 0;
            // An offset has to be a multiple of the component's size: 6 suits unsigned shorts but
            // not floats.
            if (offset < 0 || offset % size != 0) throw Refuse($"{what} has a byteOffset of {offset}");
            // An accessor may have no view at all; then there is no range to check.
            if (OptionalIndex(a, "bufferView", viewObjects.Count, what, "buffer view") is int view)
            {
                var v = viewObjects[view];
                long stride = Int(v, "byteStride", "buffer view " + view) ?? element;
                if (stride < element) throw Refuse($"{what} has elements of {element} bytes, wider than the stride {stride} of buffer view {view}");
                // The last element needs its own bytes but not a full stride. Three VEC3 of floats
                // with a stride of 16 from offset 4 need 4 + 16 × 2 + 12 = 48 bytes.
                long needed = offset + stride * (count - 1) + element;
                long length = Int(v, "byteLength", "buffer view " + view) ?? 0;
                if (needed > length) throw Refuse($"{what} reaches past its buffer view {view}: it needs {needed} bytes, the view has {length}");
            }
            if (Obj(a["sparse"]) is { } sparse)
            {
                long n = Int(sparse, "count", what + "'s sparse part") ?? 0;
                // A sparse part replaces elements of the accessor, so it cannot have more entries
                // than the accessor has elements.
                if (n < 1 || n > count) throw Refuse($"{what} has a sparse count of {n}");
                if (Obj(sparse["indices"]) is not { } indices || Obj(sparse["values"]) is not { } values) throw Refuse($"{what} has a sparse part without indices or values");
                long indexType = Int(indices, "componentType", what + "'s sparse indices") ?? 0;
                if (indexType is not (5121 or 5123 or 5125)) throw Refuse($"{what} has sparse indices of the unknown type {indexType}");
                int indexSize = ComponentSize(indexType);
                // The indices have their own type and size, while the values have the accessor's
                // element size: five VEC3 of floats with unsigned short indices take 10 and 60
                // bytes.
                SparseRange(indices, n * indexSize, what + "'s sparse indices");
                SparseRange(values, n * element, what + "'s sparse values");
            }
        }

        /// <summary>
        /// Unlike the accessor's own view, the view of a sparse part is required, and its entries
        /// are taken to lie side by side.
        /// </summary>
        private void SparseRange(JsonNode part, long bytes, string what)
        {
            int view = Index(part, "bufferView", viewObjects.Count, what, "buffer view");
            long offset = Int(part, "byteOffset", what) ?? 0;
            long length = Int(viewObjects[view], "byteLength", "buffer view " + view) ?? 0;
            if (offset < 0 || offset + bytes > length) throw Refuse($"{what} reach past buffer view {view}");
        }

        private static readonly string[] TransformKeys = ["matrix", "translation", "rotation", "scale"];

        /// <summary>
        /// Parsing alone is not enough: a number too large for a float, such as 1e39, parses as
        /// infinity.
        /// </summary>
        private static bool FiniteNumber(JsonNode node)
            => node.Kind == JsonKind.Number && float.TryParse(node.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value);

        /// <summary>Checks that the nodes form trees of bounded depth; answers how often each mesh is shown.</summary>
        private Dictionary<int, long> Nodes()
        {
            // First notes each node's one parent, then walks down from the roots to measure depth
            // and find cycles, then uses the parents to check skins and scenes. The two later uses
            // loop over parents or children and end only because the cycles were refused before.
            var nodes = Array("nodes");
            nodeCount = nodes.Count;
            if (nodes.Count > limits.MaxNodes) throw Refuse($"it has {nodes.Count} nodes, more than the {limits.MaxNodes} a model may have");
            int meshes = Array("meshes").Count, skins = Array("skins").Count;
            // -1 means that no parent has been seen, which after the loop marks the roots.
            var parent = new int[nodes.Count];
            System.Array.Fill(parent, -1);
            var children = new int[nodes.Count][];
            for (int i = 0; i < nodes.Count; i++)
            {
                var n = ObjectAt(nodes, i, "node");
                string what = "node " + i;
                // The answers are dropped: the calls are there to refuse references to meshes or
                // skins that do not exist.
                OptionalIndex(n, "mesh", meshes, what, "mesh");
                OptionalIndex(n, "skin", skins, what, "skin");
                foreach (var key in TransformKeys)
                    if (n[key].IsPresent && (Arr(n[key]) is not { } values || values.Children.Any(v => !FiniteNumber(v))))
                        throw Refuse($"{what} has a {key} that is not of finite numbers");
                var list = Arr(n["children"]) ?? JsonNode.NewArray();
                children[i] = new int[list.Count];
                for (int c = 0; c < list.Count; c++)
                {
                    long child = Whole(list[c]) ?? -1;
                    if (child < 0 || child >= nodes.Count) throw Refuse($"{what} has the child {child}, which does not exist");
                    if (child == i) throw Refuse($"{what} is its own child: the nodes form a cycle");
                    // Also refuses a child named twice by the same node. With one parent at most
                    // for each node, the walk below meets no node twice.
                    if (parent[child] != -1) throw Refuse($"node {child} is the child of nodes {parent[child]} and {i}: nodes must form trees");
                    parent[child] = i;
                    children[i][c] = (int)child;
                }
            }
            var depth = new int[nodes.Count];
            var reached = new bool[nodes.Count];
            var stack = new Stack<int>();
            // Starts at the roots and uses a stack of its own, so deep nesting costs heap and not
            // call stack. A root has depth 0 and its children 1.
            for (int i = 0; i < nodes.Count; i++)
            {
                if (parent[i] != -1) continue;
                stack.Push(i);
                while (stack.Count > 0)
                {
                    int n = stack.Pop();
                    reached[n] = true;
                    foreach (int c in children[n])
                    {
                        depth[c] = depth[n] + 1;
                        if (depth[c] > limits.MaxNodeDepth) throw Refuse($"its nodes are nested more than {limits.MaxNodeDepth} levels deep");
                        stack.Push(c);
                    }
                }
            }
            // A node that no root leads to must lie on a cycle or below one. If node 1 has the
            // child 2 and node 2 the child 1, both have parents, neither is a root, and both stay
            // unreached.
            int circled = System.Array.IndexOf(reached, false);
            if (circled >= 0) throw Refuse($"its nodes form a cycle through node {circled}");

            var skinList = Array("skins");
            for (int s = 0; s < skinList.Count; s++)
            {
                // The root above the skin's joints seen so far, -1 before the first one.
                int tree = -1;
                foreach (var joint in Arr(ObjectAt(skinList, s, "skin")["joints"])?.Children ?? [])
                {
                    if (Whole(joint) is not long ji || ji < 0 || ji >= nodes.Count) throw Refuse($"skin {s} names a joint that is no node");
                    // Climbs to the root; joints with the same root lie in the same tree.
                    int top = (int)ji;
                    while (parent[top] != -1) top = parent[top];
                    if (tree != -1 && top != tree) throw Refuse($"skin {s} has joints in more than one node tree");
                    tree = top;
                }
            }

            // The nodes that are shown: those of the scene the model is built from.
            var instances = new Dictionary<int, long>();
            var scenes = Array("scenes");
            long? sceneIndex = Int(root, "scene", "the file");
            // The key may be missing, in which case scene 0 is counted below; a number that is
            // there must name a scene.
            if (sceneIndex is long si && (si < 0 || si >= scenes.Count)) throw Refuse($"its default scene {si} does not exist");
            for (int s = 0; s < scenes.Count; s++)
            {
                var scene = ObjectAt(scenes, s, "scene");
                foreach (var r in Arr(scene["nodes"])?.Children ?? [])
                {
                    long n = Whole(r) ?? -1;
                    if (n < 0 || n >= nodes.Count) throw Refuse($"scene {s} names the node {n}, which does not exist");
                    // A scene lists roots. Naming an inner node would show its subtree without the
                    // transforms of the nodes above it, or show it twice.
                    if (parent[n] != -1) throw Refuse($"scene {s} names node {n}, which is the child of another node");
                    // The checks above hold for the other scenes too, but only the default scene's
                    // nodes are counted.
                    if (s != (sceneIndex ?? 0)) continue;
                    stack.Push((int)n);
                    while (stack.Count > 0)
                    {
                        int at = stack.Pop();
                        // Counts nodes, not meshes: three nodes showing mesh 5 give instances[5] =
                        // 3. A mesh no node shows gets no entry, which Meshes reads as 0.
                        if (Int(nodes[at], "mesh", "node " + at) is long mesh) instances[(int)mesh] = instances.GetValueOrDefault((int)mesh) + 1;
                        foreach (int c in children[at]) stack.Push(c);
                    }
                }
            }
            return instances;
        }

        /// <summary>
        /// Checks the references of each primitive and adds up what the scene shows, a mesh
        /// counting once for each node that shows it. The sizes come from the accessors' declared
        /// counts, so nothing has to be decoded.
        /// </summary>
        private void Meshes(Dictionary<int, long> instances)
        {
            var meshes = Array("meshes");
            int materials = Array("materials").Count;
            long triangles = 0, vertices = 0;
            for (int m = 0; m < meshes.Count; m++)
            {
                var mesh = ObjectAt(meshes, m, "mesh");
                var primitives = Arr(mesh["primitives"]) ?? throw Refuse($"mesh {m} has no primitives");
                long meshTriangles = 0, meshVertices = 0;
                for (int p = 0; p < primitives.Count; p++)
                {
                    var primitive = ObjectAt(primitives, p, $"primitive of mesh {m}");
                    string what = $"primitive {p} of mesh {m}";
                    var attributes = Obj(primitive["attributes"]) ?? throw Refuse($"{what} has no attributes");
                    // Proves that each attribute names an accessor; Indices and Attributes later
                    // cast these numbers without asking again.
                    foreach (var semantic in attributes.Keys) Index(attributes, semantic, Accessors.Count, what, "accessor");
                    OptionalIndex(primitive, "material", materials, what, "material");
                    // A primitive without a mode is a list of triangles, which is mode 4.
                    long mode = Int(primitive, "mode", what) ?? 4;
                    if (mode is < 0 or > 6) throw Refuse($"{what} has the unknown mode {mode}");
                    // Without positions it adds nothing to the totals, but its references have
                    // been checked above.
                    if (attributes["POSITION"].IsAbsent) continue;
                    long count = Shape(Index(attributes, "POSITION", Accessors.Count, what, "accessor")).Count;
                    // With indices the triangles are made of the indexed corners, without them of
                    // the vertices in order.
                    long corners = OptionalIndex(primitive, "indices", Accessors.Count, what, "accessor") is int indices ? Shape(indices).Count : count;
                    meshVertices += count;
                    // A list takes three corners for each triangle, so 36 give 12. A strip or fan
                    // takes one more after the first two, so 10 give 8; Math.Max keeps a single
                    // corner from giving -1. Points and lines count as none.
                    meshTriangles += mode switch { 4 => corners / 3, 5 or 6 => Math.Max(0, corners - 2), _ => 0 };
                }
                // 0 for a mesh the scene does not show. A mesh of 1000 triangles shown by 50 nodes
                // adds 50000.
                long shown = instances.GetValueOrDefault(m);
                triangles += meshTriangles * shown;
                vertices += meshVertices * shown;
                if (triangles > limits.MaxTriangles) throw Refuse($"it shows more than {limits.MaxTriangles} triangles, the most a model may have");
                if (vertices > limits.MaxVertices) throw Refuse($"it shows more than {limits.MaxVertices} vertices, the most a model may have");
            }
        }

        /// <summary>
        /// Called before the array for the decoded bytes is made, so the limit refuses the
        /// allocation itself. The total runs over the whole file: many small pieces are stopped
        /// like one large one.
        /// </summary>
        private void Count(long bytes)
        {
            decodedBytes += bytes;
            if (decodedBytes > limits.MaxDecodedBytes) throw Refuse($"its compressed data decodes to more than the {limits.MaxDecodedBytes} bytes a model may have");
        }

        private void Decompress()
        {
            // Meshopt views come before the Draco primitives, since the view holding Draco data
            // has to have bytes when DracoPrimitive reads it.
            for (int i = 0; i < viewObjects.Count; i++)
            {
                if (Obj(viewObjects[i]["extensions"][Meshopt]) is not { } ext) continue;
                string what = "buffer view " + i;
                // The extension has a buffer, offset and length of its own for the compressed
                // bytes; those on the view itself describe the decoded result.
                int buffer = Index(ext, "buffer", buffers.Count, what + "'s meshopt data", "buffer");
                long offset = Int(ext, "byteOffset", what) ?? 0, length = Int(ext, "byteLength", what) ?? 0;
                long stride = Int(ext, "byteStride", what) ?? 0, count = Int(ext, "count", what) ?? 0;
                if (buffers[buffer] is not { } source) throw Refuse($"{what} has its meshopt data in buffer {buffer}, which has no data");
                // Measured against the bytes that are there, not against a declared length,
                // because the slice below is cut from them.
                if (offset < 0 || length < 1 || offset + length > source.Count) throw Refuse($"{what} has meshopt data past the end of buffer {buffer}");
                int mode = Str(ext["mode"]) switch { "ATTRIBUTES" => 0, "TRIANGLES" => 1, "INDICES" => 2, var m => throw Refuse($"{what} has the unknown meshopt mode {m}") };
                int filter = Str(ext["filter"]) switch { null or "NONE" => 0, "OCTAHEDRAL" => 1, "QUATERNION" => 2, "EXPONENTIAL" => 3, var f => throw Refuse($"{what} has the unknown meshopt filter {f}") };
                // Vertex attributes take strides up to 256 in steps of 4; the two index modes take
                // elements of 2 or 4 bytes.
                bool strideOk = mode == 0 ? stride is > 0 and <= 256 && stride % 4 == 0 : stride is 2 or 4;
                if (!strideOk || count < 1) throw Refuse($"{what} has meshopt data of {count} elements of {stride} bytes");
                long viewLength = Int(viewObjects[i], "byteLength", what) ?? 0;
                // The accessors were checked against the view's byteLength, so the decoded data
                // must have exactly that size for their ranges to stay true: 100 elements of 12
                // bytes need a view of 1200.
                if (count * stride != viewLength) throw Refuse($"{what} is {viewLength} bytes long, but its meshopt data decodes to {count * stride}");
                Count(count * stride);
                var decoded = new byte[count * stride];
                try { GltfCodecs.MeshoptDecode(decoded, (int)count, (int)stride, source.AsSpan((int)offset, (int)length), mode, filter); }
                catch (InvalidDataException ex) { throw Refuse($"{what}: {ex.Message}"); }
                // Replaces the placeholder under the same index, so accessors that name this view
                // need no change.
                views[i] = new ViewData(decoded, 0, decoded.Length);
                // The view is plain from now on. Left in place, the extension would have the
                // reader decode plain bytes again; Write drops the extensions object if this
                // empties it.
                viewObjects[i]["extensions"].Remove(Meshopt);
                Changed = true;
            }

            var meshes = Array("meshes");
            // Shared by all primitives, so that an accessor several of them use is decoded once
            // and gets one new view.
            var decodedAccessors = new HashSet<int>();
            for (int m = 0; m < meshes.Count; m++)
            {
                // Read without checks, as Meshes has already refused meshes and primitives of the
                // wrong kind.
                var primitives = meshes[m]["primitives"];
                for (int p = 0; p < primitives.Count; p++)
                {
                    var primitive = primitives[p];
                    if (Obj(primitive["extensions"][Draco]) is not { } ext) continue;
                    DracoPrimitive(primitive, ext, $"primitive {p} of mesh {m}", decodedAccessors);
                    var extensions = primitive["extensions"];
                    extensions.Remove(Draco);
                    if (extensions.Count == 0) primitive.Remove("extensions");
                    Changed = true;
                }
            }
            // The names of both compressions leave the two lists, so the written JSON no longer
            // asks its reader for them. A list left empty is removed.
            if (Changed)
                foreach (var list in new[] { "extensionsUsed", "extensionsRequired" })
                {
                    if (Arr(root[list]) is not { } names) continue;
                    var left = NewArray(names.Children.Where(n => Str(n) is not (Draco or Meshopt)));
                    if (left.Count == 0) root.Remove(list);
                    else root[list] = left;
                }
        }

        /// <summary>
        /// Decodes one primitive's Draco data and gives its accessors plain views instead. The
        /// accessors keep their types and counts, which the decoded data has to match.
        /// </summary>
        private void DracoPrimitive(JsonNode primitive, JsonNode ext, string what, HashSet<int> decodedAccessors)
        {
            int view = Index(ext, "bufferView", viewObjects.Count, what + "'s Draco data", "buffer view");
            var attributes = primitive["attributes"];
            var ids = Obj(ext["attributes"]) ?? throw Refuse($"{what} has Draco data without attributes");
            int? indices = OptionalIndex(primitive, "indices", Accessors.Count, what, "accessor");
            if (indices == null) throw Refuse($"{what} has Draco data but no index accessor");
            if (views[view] is not { } data) throw Refuse($"{what} has its Draco data in buffer view {view}, which has no data");
            GltfCodecs.DracoMesh mesh;
            try { mesh = GltfCodecs.DracoMesh.Decode(data.Span); }
            catch (InvalidDataException ex) { throw Refuse($"{what}: {ex.Message}"); }
            // Frees the native mesh on the way out, also when one of the refusals below is thrown.
            using (mesh)
            {
                foreach (var semantic in ids.Keys)
                {
                    // Draco data may hold an attribute the primitive does not name; there is no
                    // accessor to put it in, so it is passed over.
                    if (attributes[semantic].IsAbsent) continue;
                    int accessor = Index(attributes, semantic, Accessors.Count, what, "accessor");
                    // Add is false for an accessor decoded for an earlier semantic or primitive;
                    // its data is kept.
                    if (!decodedAccessors.Add(accessor)) continue;
                    long id = Int(ids, semantic, what + "'s Draco attributes") ?? -1;
                    var (count, componentType, type) = Shape(accessor);
                    // The range checks rest on the accessor's count, so the decoder has to give
                    // just as many points.
                    if (mesh.Points != count) throw Refuse($"{what}: the Draco data has {mesh.Points} points, its accessor {accessor} says {count}");
                    int size = ComponentSize(componentType), components = Components(type);
                    if (type.StartsWith("MAT", StringComparison.Ordinal)) throw Refuse($"{what}: the Draco attribute {semantic} is a matrix");
                    // Rounds up to a multiple of 4, the step a byteStride must have: a VEC3 of
                    // unsigned shorts goes from 6 to 8 bytes, a VEC3 of floats stays at 12.
                    int element = size * components, stride = (element + 3) & ~3;
                    Count(count * stride);
                    // The decoder writes the elements side by side; if the stride is wider, they
                    // are spread out below with zero bytes between them.
                    var tight = new byte[count * element];
                    try { mesh.Attribute((uint)id, componentType, components, tight); }
                    catch (InvalidDataException ex) { throw Refuse($"{what}: {ex.Message}"); }
                    // Draco's quantisation moves values a little: the bounds are those of what was decoded.
                    SetBounds(Accessors[accessor], tight, (int)count, components, componentType);
                    var laid = tight;
                    if (stride != element)
                    {
                        laid = new byte[count * stride];
                        for (long e = 0; e < count; e++) System.Array.Copy(tight, e * element, laid, e * stride, element);
                    }
                    Assign(accessor, laid, stride != element ? stride : null);
                }
                // The indices share the set with the attributes, so a shared index accessor is
                // decoded once too.
                if (decodedAccessors.Add(indices.Value))
                {
                    var (count, componentType, type) = Shape(indices.Value);
                    if (type != "SCALAR" || componentType is not (5121 or 5123 or 5125)) throw Refuse($"{what} has an index accessor that is not of whole numbers");
                    // Draco gives whole triangles, so the accessor must have three indices for
                    // each face. Widened to long first, so that three times the face count cannot
                    // wrap.
                    if ((long)mesh.Faces * 3 != count) throw Refuse($"{what}: the Draco data has {mesh.Faces} triangles, its index accessor says {count / 3}");
                    var corners = new uint[count];
                    mesh.Indices(corners);
                    int size = ComponentSize(componentType);
                    Count(count * size);
                    // Rounded up to 4 bytes; nine indices of one byte take 12, the last three
                    // staying zero and outside the accessor's count.
                    var bytes = new byte[(count * size + 3) & ~3];
                    for (int c = 0; c < corners.Length; c++)
                    {
                        uint value = corners[c];
                        // Tested against the decoded point count, before the value is narrowed to
                        // the accessor's type.
                        if (value >= mesh.Points) throw Refuse($"{what}: the Draco data has the index {value}, but only {mesh.Points} points");
                        // The guards catch values too large for the type: 300 for unsigned bytes
                        // fails the first case and reaches the default, which refuses it instead
                        // of cutting it to 44.
                        switch (size)
                        {
                            case 1 when value <= byte.MaxValue: bytes[c] = (byte)value; break;
                            case 2 when value <= ushort.MaxValue: BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(c * 2), (ushort)value); break;
                            case 4: BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(c * 4), value); break;
                            default: throw Refuse($"{what}: the Draco index {value} does not fit its accessor's type");
                        }
                    }
                    // No stride is given, since Indices refuses index data in a view that has one.
                    Assign(indices.Value, bytes, null);
                }
            }
        }

        /// <summary>
        /// Writes the min and max of tightly packed data into the accessor. Finite later compares
        /// the positions with these numbers, so the old ones might refuse data that decoding has
        /// moved slightly.
        /// </summary>
        private static void SetBounds(JsonNode accessor, byte[] data, int count, int components, int componentType)
        {
            var min = new double[components];
            var max = new double[components];
            System.Array.Fill(min, double.MaxValue);
            System.Array.Fill(max, double.MinValue);
            int size = ComponentSize(componentType);
            for (int e = 0; e < count; e++)
                for (int c = 0; c < components; c++)
                {
                    var at = data.AsSpan((e * components + c) * size);
                    // A double holds the values of all these types exactly, so one pair of arrays
                    // serves them all.
                    double value = componentType switch
                    {
                        5120 => (sbyte)at[0],
                        5121 => at[0],
                        5122 => BinaryPrimitives.ReadInt16LittleEndian(at),
                        5123 => BinaryPrimitives.ReadUInt16LittleEndian(at),
                        5125 => BinaryPrimitives.ReadUInt32LittleEndian(at),
                        _ => BinaryPrimitives.ReadSingleLittleEndian(at),
                    };
                    min[c] = Math.Min(min[c], value);
                    max[c] = Math.Max(max[c], value);
                }
            // Floats go back to float before they become JSON numbers, so what is written is the
            // decoded value and not a longer double.
            JsonNode List(double[] values) => NewArray(values.Select(v => componentType == 5126 ? JsonNode.FromNumber((float)v) : JsonNode.FromNumber(v)));
            accessor["min"] = List(min);
            accessor["max"] = List(max);
        }

        /// <summary>Gives an accessor a buffer view of its own holding the data.</summary>
        private void Assign(int accessor, byte[] data, int? stride)
        {
            // The view gets no byteOffset here: Write, which runs because the caller sets Changed,
            // works out its place in the new buffer.
            var view = JsonNode.NewObject();
            view["buffer"] = Num(0);
            view["byteLength"] = Num(data.Length);
            if (stride is int s) view["byteStride"] = Num(s);
            viewObjects.Add(view);
            // Added together with the view's object above, which keeps the two lists in step.
            views.Add(new ViewData(data, 0, data.Length));
            var a = Accessors[accessor];
            a["bufferView"] = Num(viewObjects.Count - 1);
            // The data begins at the start of its own view, so the old offset would point to the
            // wrong place.
            a.Remove("byteOffset");
        }

        /// <summary>Every index of every primitive names a vertex the primitive has.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Indices()
        {
            // Runs after Decompress, so that it sees the decoded indices too. It finds the largest
            // index with a fast pass and walks the values one by one only if something is wrong,
            // to name the culprit.
            var meshes = Array("meshes");
            for (int m = 0; m < meshes.Count; m++)
            {
                var primitives = meshes[m]["primitives"];
                for (int p = 0; p < primitives.Count; p++)
                {
                    var primitive = primitives[p];
                    var attributes = primitive["attributes"];
                    // Without positions there is no vertex count to compare with, and without
                    // indices nothing to check.
                    if (attributes["POSITION"].IsAbsent || primitive["indices"].IsAbsent) continue;
                    long vertices = Shape((int)Int(attributes, "POSITION", "")!).Count;
                    int accessor = (int)Int(primitive, "indices", "")!;
                    var a = Accessors[accessor];
                    var (count, componentType, type) = Shape(accessor);
                    string what = $"primitive {p} of mesh {m}";
                    if (type != "SCALAR" || componentType is not (5121 or 5123 or 5125)) throw Refuse($"{what} has an index accessor that is not of whole numbers");
                    if (a["sparse"].IsPresent) throw Refuse($"{what} has sparse indices");
                    // Without a view the accessor's elements are all zero, and vertex 0 exists
                    // because no accessor is empty.
                    if (Int(a, "bufferView", "") is not long viewIndex) continue;
                    if (viewObjects[(int)viewIndex]["byteStride"].IsPresent) throw Refuse($"{what} has its indices in buffer view {viewIndex}, which has a byteStride");
                    if (views[(int)viewIndex] is not { } data) throw Refuse($"{what} has its indices in buffer view {viewIndex}, which has no data");
                    int size = ComponentSize(componentType);
                    // Stays inside the view because Accessor has checked offset and count against
                    // its length.
                    var span = data.Span.Slice((int)(Int(a, "byteOffset", "") ?? 0), (int)count * size);
                    // The largest value of the type restarts a strip on the GPU; it names no vertex.
                    uint restart = size switch { 1 => byte.MaxValue, 2 => ushort.MaxValue, _ => uint.MaxValue };
                    uint largest = size switch
                    {
                        1 => Largest(span),
                        2 => Largest(MemoryMarshal.Cast<byte, ushort>(span)),
                        _ => Largest(MemoryMarshal.Cast<byte, uint>(span)),
                    };
                    // Both conditions are needed. With 70000 vertices and unsigned short indices,
                    // 65535 is below the vertex count but is still the restart value, so it must
                    // go to the loop.
                    if (largest < vertices && largest != restart) continue;
                    // Stops at the first bad index, so the message gives its value.
                    for (int i = 0; i < count; i++)
                    {
                        var at = span[(i * size)..];
                        uint value = WholeAt(at, size);
                        if (value == restart) throw Refuse($"{what} has the index {value}, which restarts a strip and names no vertex");
                        if (value >= vertices) throw Refuse($"{what} has the index {value}, but only {vertices} vertices");
                    }
                }
            }
        }

        /// <summary>The unsigned whole number of 1, 2 or 4 bytes at the start of the span, as glTF stores it.</summary>
        private static uint WholeAt(ReadOnlySpan<byte> at, int size)
            => size switch { 1 => at[0], 2 => BinaryPrimitives.ReadUInt16LittleEndian(at), _ => BinaryPrimitives.ReadUInt32LittleEndian(at) };

        /// <summary>The elements a sparse accessor replaces are named in increasing order, each one it has.</summary>
        private void Sparse()
        {
            // Checks the indices of sparse parts against the real bytes; that the part fits its
            // view is known from SparseRange.
            for (int i = 0; i < Accessors.Count; i++)
            {
                if (Obj(Accessors[i]["sparse"]) is not { } sparse) continue;
                string what = "accessor " + i;
                var part = sparse["indices"];
                int view = (int)Int(part, "bufferView", what)!;
                if (views[view] is not { } data) throw Refuse($"{what} has its sparse indices in buffer view {view}, which has no data");
                int size = ComponentSize(Int(part, "componentType", what) ?? 0);
                long n = Int(sparse, "count", what) ?? 0, count = Shape(i).Count;
                var span = data.Span.Slice((int)(Int(part, "byteOffset", what) ?? 0), (int)n * size);
                // Starts at -1, so that 0 is allowed as the first index.
                long previous = -1;
                for (int k = 0; k < n; k++)
                {
                    var at = span[(k * size)..];
                    uint index = WholeAt(at, size);
                    if (index >= count) throw Refuse($"{what} has the sparse index {index}, but only {count} elements");
                    // Equal counts as not increasing: 3, 7, 7 is refused at the second 7, so no
                    // element is replaced twice.
                    if (index <= previous) throw Refuse($"{what} has sparse indices that do not increase");
                    previous = index;
                }
            }
        }

        /// <summary>
        /// Float accessors that have been through Finite; one shared by several primitives or skins
        /// is read once.
        /// </summary>
        private readonly HashSet<int> checkedData = [];

        /// <summary>
        /// For messages only. The default is float because Accessor has refused all types but these
        /// six.
        /// </summary>
        private static string ComponentName(long type) => type switch
        {
            5120 => "byte", 5121 => "unsigned byte", 5122 => "short", 5123 => "unsigned short", 5125 => "unsigned int", _ => "float",
        };

        /// <summary>
        /// Every vertex attribute has the shape its meaning asks for (quantised integers only where
        /// KHR_mesh_quantization allows them), all of a primitive's attributes have one count, and
        /// their floating-point data holds finite numbers, the positions within their min and max.
        /// </summary>
        private void Attributes()
        {
            // It is enough that the extension is listed as used; without it, whole numbers that
            // only the extension allows are refused.
            bool quantized = Names(root, "extensionsUsed").Contains("KHR_mesh_quantization");
            var meshes = Array("meshes");
            for (int m = 0; m < meshes.Count; m++)
            {
                var primitives = meshes[m]["primitives"];
                for (int p = 0; p < primitives.Count; p++)
                {
                    var attributes = primitives[p]["attributes"];
                    string what = $"primitive {p} of mesh {m}";
                    long? positions = null;
                    foreach (var semantic in attributes.Keys)
                    {
                        int accessor = (int)Int(attributes, semantic, what)!;
                        var a = Accessors[accessor];
                        var (count, componentType, type) = Shape(accessor);
                        bool normalized = a["normalized"].Kind == JsonKind.True;
                        // Cuts the set number off, so "TEXCOORD_1" is judged as "TEXCOORD". A name
                        // of the file's own, such as "_HEAT", begins with an underscore, gives an
                        // empty string and fits in any shape.
                        string name = semantic.Split('_')[0];
                        // In the arms && binds before ||: floats always pass, and the other types
                        // pass on their own conditions. An unnormalised unsigned byte TEXCOORD
                        // therefore passes only through the quantised part.
                        bool fits = name switch
                        {
                            "POSITION" => type == "VEC3" && (componentType == 5126 || quantized && componentType != 5125),
                            "NORMAL" => type == "VEC3" && (componentType == 5126 || quantized && componentType is 5120 or 5122 && normalized),
                            "TANGENT" => type == "VEC4" && (componentType == 5126 || quantized && componentType is 5120 or 5122 && normalized),
                            "TEXCOORD" => type == "VEC2" && (componentType == 5126 || componentType is 5121 or 5123 && normalized || quantized && componentType != 5125),
                            "COLOR" => type is "VEC3" or "VEC4" && (componentType == 5126 || componentType is 5121 or 5123 && normalized),
                            "JOINTS" => type == "VEC4" && componentType is 5121 or 5123,
                            "WEIGHTS" => type == "VEC4" && (componentType == 5126 || componentType is 5121 or 5123 && normalized),
                            _ => true,
                        };
                        if (!fits) throw Refuse($"{what} has its {semantic} in accessor {accessor}, of {type} {ComponentName(componentType)}{(normalized ? " normalised" : "")}, which a {semantic} cannot be");
                        if (semantic == "POSITION") positions = count;
                        // Add is false for an accessor seen before, which skips the walk over its
                        // data. Only positions are compared with their min and max.
                        if (componentType == 5126 && checkedData.Add(accessor)) Finite(accessor, semantic == "POSITION");
                    }
                    // Without positions there is no count to hold the others to, and the skinning
                    // check is left out.
                    if (positions is not long vertices) continue;
                    foreach (var semantic in attributes.Keys)
                    {
                        // A second loop, because the positions may come after other attributes in
                        // the file and their count must be known first.
                        long count = Shape((int)Int(attributes, semantic, what)!).Count;
                        if (count != vertices) throw Refuse($"{what} has {count} values of its {semantic} for {vertices} vertices");
                    }
                    Skinning(attributes, (int)vertices, what);
                }
            }
        }

        /// <summary>Every joint a vertex names is one a skin of the file has.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Skinning(JsonNode attributes, int vertices, string what)
        {
            // The limit is the joint count of the file's largest skin, since a primitive does not
            // say which skin it is shown with.
            int joints = 0;
            foreach (var skin in Array("skins").Children) joints = Math.Max(joints, Arr(skin["joints"])?.Count ?? 0);
            // Without a skin the joint numbers select nothing, so there is nothing to hold them
            // to.
            if (joints == 0) return;
            // Takes JOINTS_0, JOINTS_1 and so on, and ends at the first number that is missing.
            for (int set = 0; attributes["JOINTS_" + set].IsPresent; set++)
            {
                var a = Accessors[(int)Int(attributes, "JOINTS_" + set, what)!];
                if (a["sparse"].IsPresent || Int(a, "bufferView", "") is not long view || views[(int)view] is not { } data) continue;
                int size = ComponentSize(Int(a, "componentType", "") ?? 0);
                // Without a byteStride the four joint numbers of each vertex lie side by side: 4
                // bytes a vertex for unsigned bytes, 8 for unsigned shorts.
                int stride = (int)(Int(viewObjects[(int)view], "byteStride", "") ?? 4 * size);
                var span = data.Span[(int)(Int(a, "byteOffset", "") ?? 0)..];
                for (int v = 0; v < vertices; v++)
                    for (int c = 0; c < 4; c++)
                    {
                        // Attributes has made sure that there are four components of an unsigned
                        // type, and that the count equals the vertices. For unsigned shorts with a
                        // stride of 8, component 2 of vertex 3 is at 3 × 8 + 2 × 2 = 28.
                        var at = span[(v * stride + c * size)..];
                        uint joint = WholeAt(at, size);
                        if (joint >= joints) throw Refuse($"{what} has a vertex held by joint {joint}, but its skins have {joints} joints");
                    }
            }
        }

        /// <summary>The floats of an accessor are finite numbers; with bounds, within its min and max.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Finite(int accessor, bool bounded)
        {
            var a = Accessors[accessor];
            // Data with a sparse part, or without a view, is not walked here.
            if (a["sparse"].IsPresent || Int(a, "bufferView", "") is not long viewIndex) return;
            if (views[(int)viewIndex] is not { } data) return;
            var (count, _, type) = Shape(accessor);
            // Four bytes for each component, as callers pass accessors of floats; a MAT4 takes 64.
            int components = Components(type), element = components * 4;
            int stride = (int)(Int(viewObjects[(int)viewIndex], "byteStride", "") ?? element);
            var bytes = data.Span[(int)(Int(a, "byteOffset", "") ?? 0)..];
            string what = "accessor " + accessor;
            // Side by side and without bounds, the floats form one span, which AllFinite takes in
            // vectors. Otherwise the loop below goes element by element.
            if (stride == element && !bounded)
            {
                if (!AllFinite(MemoryMarshal.Cast<byte, float>(bytes[..((int)count * element)]))) throw Refuse($"{what} holds a number that is not finite");
                return;
            }
            Span<float> min = stackalloc float[components], max = stackalloc float[components];
            // Starting from the infinities, the first finite value replaces both.
            min.Fill(float.PositiveInfinity);
            max.Fill(float.NegativeInfinity);
            float sum = 0;
            for (int e = 0; e < count; e++)
            {
                // Reads the element's own bytes and steps by the stride, so whatever other
                // attributes lie between the elements is left out.
                var values = MemoryMarshal.Cast<byte, float>(bytes.Slice(e * stride, element));
                for (int c = 0; c < values.Length; c++)
                {
                    float v = values[c];
                    // Finite values add 0. An infinity or NaN gives NaN, and the sum stays NaN
                    // from then on, which saves a branch for each value.
                    sum += v - v;
                    if (v < min[c]) min[c] = v;
                    if (v > max[c]) max[c] = v;
                }
            }
            // NaN differs from 0, so this catches both kinds. It has to come before the bounds,
            // since comparisons with NaN are false and would let such a value pass unseen.
            if (sum != 0) throw Refuse($"{what} holds a number that is not finite");
            // Bounds are compared only if both lists are there.
            if (!bounded || Arr(a["min"]) is not { } low || Arr(a["max"]) is not { } high) return;
            if (low.Count != components || high.Count != components) throw Refuse($"{what} has a min and max of other than {components} numbers");
            for (int c = 0; c < components; c++)
            {
                // Parsed as floats because the data are floats: the nearest float to 0.1 is
                // slightly above the nearest double, so a max of 0.1 read as a double would refuse
                // a position of exactly that value.
                if (low[c].Kind != JsonKind.Number || high[c].Kind != JsonKind.Number
                    || !float.TryParse(low[c].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float lo)
                    || !float.TryParse(high[c].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float hi))
                    throw Refuse($"{what} has a min or max that is not a number");
                if (min[c] < lo || max[c] > hi) throw Refuse($"{what} holds values from {min[c]} to {max[c]}, outside its min {lo} and max {hi}");
            }
        }

        /// <summary>Whether every value is a finite number: x − x is 0 for those, not a number for the rest.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static bool AllFinite(ReadOnlySpan<float> values)
        {
            // Each lane gathers v - v for its values, so a lane that meets an infinity or NaN
            // stays NaN.
            var sum = Vector<float>.Zero;
            int i = 0;
            // Takes whole vectors only. With 8 lanes, 19 values make two rounds, and the loop
            // after it takes the last three.
            for (; i + Vector<float>.Count <= values.Length; i += Vector<float>.Count)
            {
                var v = new Vector<float>(values[i..]);
                sum += v - v;
            }
            // Adding the lanes together keeps a NaN from any of them.
            float rest = Vector.Sum(sum);
            for (; i < values.Length; i++) rest += values[i] - values[i];
            return rest == 0;
        }

        /// <summary>A skin's inverse bind matrices are 4 × 4 float matrices, one for each of its joints.</summary>
        private void Skins()
        {
            // The joints themselves were checked in Nodes; here it is their number and the
            // matrices that go with them.
            var skins = Array("skins");
            for (int s = 0; s < skins.Count; s++)
            {
                var skin = skins[s];
                int joints = Arr(skin["joints"])?.Count ?? 0;
                if (joints == 0) throw Refuse($"skin {s} has no joints");
                // A skin may leave the matrices out, and then nothing more is to be checked.
                if (OptionalIndex(skin, "inverseBindMatrices", Accessors.Count, "skin " + s, "accessor") is not int accessor) continue;
                var (count, componentType, type) = Shape(accessor);
                if (type != "MAT4" || componentType != 5126) throw Refuse($"skin {s} has its inverse bind matrices in accessor {accessor}, of {type} {ComponentName(componentType)}, not of 4 × 4 float matrices");
                // The matrices are matched to the joints by position, so the two counts have to be
                // the same.
                if (count != joints) throw Refuse($"skin {s} has {count} inverse bind matrices for its {joints} joints");
                // No bounds are asked for, so a tightly packed list takes the fast path of Finite.
                if (checkedData.Add(accessor)) Finite(accessor, false);
            }
        }

        /// <summary>
        /// Largest value of a span, taken in vectors and then one by one for the rest. Starting
        /// from zero is right because the types are unsigned; an empty span gives 0. Indices calls
        /// it with types of 1, 2 and 4 bytes, so the result fits a uint.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static uint Largest<T>(ReadOnlySpan<T> values) where T : unmanaged, IBinaryInteger<T>, IUnsignedNumber<T>
        {
            var most = Vector<T>.Zero;
            int i = 0;
            for (; i + Vector<T>.Count <= values.Length; i += Vector<T>.Count)
                most = Vector.Max(most, new Vector<T>(values[i..]));
            T largest = T.Zero;
            // Each lane holds the largest of its own column, so the lanes are compared with one
            // another at the end.
            for (int lane = 0; lane < Vector<T>.Count; lane++) largest = T.Max(largest, most[lane]);
            for (; i < values.Length; i++) largest = T.Max(largest, values[i]);
            return uint.CreateTruncating(largest);
        }

        private void Images()
        {
            // Checks each picture's size and takes those with an address into the file, then
            // checks the textures. The textures come second because they need to know which
            // pictures Picture found to be KTX2.
            var images = Array("images");
            for (int i = 0; i < images.Count; i++)
            {
                var image = ObjectAt(images, i, "image");
                string what = "image " + i;
                ReadOnlySpan<byte> bytes;
                if (OptionalIndex(image, "bufferView", viewObjects.Count, what, "buffer view") is int view)
                    bytes = (views[view] ?? throw Refuse($"{what} lies in buffer view {view}, which has no data")).Span;
                else if (Str(image["uri"]) is { } uri)
                {
                    // Either decoded from the address itself or fetched by the callback; without a
                    // callback a file name is refused, as with buffers.
                    var data = uri.StartsWith("data:", StringComparison.Ordinal) ? DataUri(uri, what) : external != null ? external(uri) : throw Refuse($"{what} refers to the file \"{uri}\", outside the model");
                    Picture(data, Str(image["mimeType"]), i);
                    // Taken into the file as a buffer view of its own.
                    var taken = JsonNode.NewObject();
                    taken["buffer"] = Num(0);
                    taken["byteLength"] = Num(data.Length);
                    // Appended to both lists under the same index, which the image gets as its
                    // bufferView.
                    viewObjects.Add(taken);
                    views.Add(new ViewData(data, 0, data.Length));
                    image.Remove("uri");
                    image["bufferView"] = Num(viewObjects.Count - 1);
                    // The bytes decide before the file's own word: a JPEG declared as PNG is
                    // written as image/jpeg. The declared type counts when the bytes are neither,
                    // and image/png when there is none.
                    image["mimeType"] = JsonNode.FromString(PictureSize.IsJpeg(data) ? "image/jpeg" : PictureSize.IsPng(data) ? "image/png" : Str(image["mimeType"]) ?? "image/png");
                    Changed = true;
                    continue;
                }
                else throw Refuse($"{what} has neither data nor an address");
                Picture(bytes, Str(image["mimeType"]), i);
            }
            var textures = Array("textures");
            int samplers = Array("samplers").Count;
            for (int t = 0; t < textures.Count; t++)
            {
                var texture = ObjectAt(textures, t, "texture");
                // May be missing, since a texture can name its picture through an extension
                // instead.
                int? source = OptionalIndex(texture, "source", images.Count, "texture " + t, "image");
                OptionalIndex(texture, "sampler", samplers, "texture " + t, "sampler");
                // A KTX2 picture is shown only through the plain picture a texture may name beside it.
                bool ktx2 = source is int s && (Str(images[s]["mimeType"]) == "image/ktx2" || ktx2Images.Contains(s));
                // Refuses a texture whose own source is KTX2, or which has no source but the Basis
                // extension. A KTX2 image that is reached only through the extension does no harm
                // if the texture also has a plain source.
                if (ktx2 || (source == null && texture["extensions"][Basis].IsPresent))
                    throw Refuse($"texture {t} is a KTX2/Basis texture (KHR_texture_basisu) without a PNG or JPEG picture beside it, which the guide cannot show");
            }
        }

        /// <summary>
        /// Indices of images found to be KTX2 by their bytes or their declared type. Images fills
        /// it through Picture before it looks at the textures.
        /// </summary>
        private readonly HashSet<int> ktx2Images = [];

        private void Picture(ReadOnlySpan<byte> bytes, string? mimeType, int index)
        {
            string what = "image " + index;
            if (mimeType == "image/ktx2" || PictureSize.IsKtx2(bytes))
            {
                // Noted and not refused: whether the picture matters depends on the textures. Its
                // size is not checked.
                ktx2Images.Add(index);
                return;
            }
            // If the size comes back as null the pattern does not match, and the picture is not
            // refused here.
            if (PictureSize.Of(bytes) is var (w, h) && (w > limits.MaxTextureSide || h > limits.MaxTextureSide))
                throw Refuse($"{what} is {w} × {h} pixels, larger than the {limits.MaxTextureSide} × {limits.MaxTextureSide} a texture may have");
        }

        /// <summary>Every view lies in the file's one buffer, its binary chunk.</summary>
        public bool InOneBuffer => buffers.Count == 0 || buffers.Count == 1 && buffers[0] != null;

        /// <summary>
        /// Requires that nothing has changed and that InOneBuffer holds. The array given is
        /// returned as the buffer without a copy, so the two share their bytes.
        /// </summary>
        public Prepared InFile(byte[] file, int chunkOffset)
        {
            // Without buffers there can be no views, because Views refuses one whose buffer does
            // not exist.
            if (buffers.Count == 0) return new Prepared(Encoding.UTF8.GetBytes(root.ToJson()), null);
            // The buffer is now the whole file, so each view moves by the place of the chunk: with
            // the chunk at byte 1020, a view at 16 goes to 1036. Accessor offsets count from their
            // view and stay.
            foreach (var v in viewObjects) v["byteOffset"] = Num((Int(v, "byteOffset", "") ?? 0) + chunkOffset);
            var buffer = root["buffers"][0];
            // The declared length has to grow with the buffer, or the moved views would reach past
            // its end.
            buffer["byteLength"] = Num(file.Length);
            buffer["uri"] = JsonNode.FromString(BufferName);
            return new Prepared(Encoding.UTF8.GetBytes(root.ToJson()), file);
        }

        /// <summary>One buffer holding the views something refers to, in the order of their indices.</summary>
        public Prepared Write()
        {
            // Views that nothing here refers to are left out, among them those that held Draco
            // data until the accessors got views of their own.
            var used = new bool[viewObjects.Count];
            void Use(JsonNode o) { if (Int(o, "bufferView", "") is long v && v >= 0 && v < used.Length) used[v] = true; }
            foreach (var a in Accessors.Children)
            {
                Use(a);
                if (Obj(a["sparse"]) is { } sparse) { Use(sparse["indices"]); Use(sparse["values"]); }
            }
            foreach (var image in Array("images").Children) Use(image);

            // Old index to new one, -1 for a view left out. If views 0 and 2 of three are used, it
            // holds 0, -1, 1.
            var remap = new int[viewObjects.Count];
            var kept = JsonNode.NewArray();
            long length = 0;
            var placed = new List<(ViewData Data, long At)>();
            for (int i = 0; i < viewObjects.Count; i++)
            {
                remap[i] = -1;
                if (!used[i]) continue;
                var data = views[i] ?? throw Refuse($"buffer view {i} has no data");
                // Rounds up to a multiple of 4 so that each view starts aligned for its largest
                // components: after 13 bytes the next one starts at 16.
                length = (length + 3) & ~3L;
                var v = viewObjects[i];
                // Changed in place; the same object goes into the new list, so a byteStride or
                // other key it has is kept.
                v["buffer"] = Num(0);
                v["byteOffset"] = Num(length);
                v["byteLength"] = Num(data.Length);
                if (Obj(v["extensions"]) is { Count: 0 }) v.Remove("extensions");
                placed.Add((data, length));
                length += data.Length;
                remap[i] = kept.Count;
                kept.Add(v);
            }
            // Tested before the buffer is made. The sum allows for what the file brought along and
            // what decoding added.
            if (length > limits.MaxFileBytes + limits.MaxDecodedBytes) throw Refuse("its data is larger than a model may have");
            // What has a bufferView was marked by Use through the same three kinds of owner, so
            // remap holds no -1 for it.
            void Remap(JsonNode o) { if (Int(o, "bufferView", "") is long v) o["bufferView"] = Num(remap[v]); }
            foreach (var a in Accessors.Children)
            {
                Remap(a);
                // The sparse parts name views of their own and need the new numbers like the
                // accessor itself.
                if (Obj(a["sparse"]) is { } sparse) { Remap(sparse["indices"]); Remap(sparse["values"]); }
            }
            foreach (var image in Array("images").Children) Remap(image);
            root["bufferViews"] = kept;
            var buffer = JsonNode.NewObject();
            buffer["byteLength"] = Num(length);
            buffer["uri"] = JsonNode.FromString(BufferName);
            // The old buffers are replaced by the one new buffer; if no view is used, the key goes
            // away and Buffer is null in the result.
            if (length > 0) root["buffers"] = NewArray([buffer]);
            else root.Remove("buffers");
            // Has to come before the array and the casts of offsets to int, which hold only for
            // lengths an int can count.
            if (length > int.MaxValue - 64) throw Refuse("its data is larger than a model may have");
            var bytes = new byte[length];
            // Copies each view to the place its JSON was given above; the gaps left by alignment
            // stay zero.
            foreach (var (data, offset) in placed) data.Span.CopyTo(bytes.AsSpan((int)offset));
            return new Prepared(Encoding.UTF8.GetBytes(root.ToJson()), length > 0 ? bytes : null);
        }
    }
}
