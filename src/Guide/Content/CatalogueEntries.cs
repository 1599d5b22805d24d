using Platform.Json;

namespace Guide.Content;

/// <summary>The kind of an info point, from the exact, case-sensitive text of its "type".</summary>
public enum InfoPointKind { InfoBox, Audio, Video, None }

/// <summary>The block an info element becomes, decided by the first present key of "image", "title", "text".</summary>
public enum InfoElementBlock { Image, Title, Text, None }

/// <summary>An info point of a catalogue object: its position in "infoPoints", its kind and its node.</summary>
public readonly record struct CatalogueInfoPoint(int Index, InfoPointKind Kind, JsonNode Node);

/// <summary>An info element of an info box with the block it becomes.</summary>
public readonly record struct InfoElement(InfoElementBlock Block, JsonNode Node);

/// <summary>
/// A media file named by the catalogue: its "url" text and its "size" text ("" when absent),
/// whether the size was a JSON number (whose text always has a decimal point) rather than a text,
/// and the kind of the info point that names it (an info box's file is a picture).
/// </summary>
public readonly record struct MediaEntry(string Url, string Size, bool SizeIsNumber = false, InfoPointKind Kind = InfoPointKind.InfoBox);

/// <summary>
/// The model a catalogue object brings: the object's id, the address of a binary glTF or of an
/// asset bundle, the template's name in a bundle, the "size" text as for media files, and the
/// file's SHA-256 in hex ("" when not given).
/// </summary>
public readonly record struct ModelEntry(string Id, string Url, string Name, string Size, bool SizeIsNumber, string Sha256);
