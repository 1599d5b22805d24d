namespace Platform.Json;

/// <summary>The kind of a <see cref="JsonNode"/>. <see cref="Absent"/> is the default.</summary>
public enum JsonKind : byte
{
    Absent,
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}
