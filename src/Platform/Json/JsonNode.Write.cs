using System.Text;

namespace Platform.Json;

public sealed partial class JsonNode
{
    /// <summary>
    /// The node as JSON text that parses back into the same tree: numbers as their literal, strings
    /// escaped (non-ASCII kept as is), keys in their order. The absent node has no JSON form.
    /// </summary>
    public string ToJson(bool indented = false)
    {
        if (IsAbsent) throw new InvalidOperationException("The absent node has no JSON form");
        var sb = new StringBuilder();
        Write(sb, indented, 0);
        return sb.ToString();
    }

    /// <summary>The JSON text; "" for the absent node.</summary>
    public override string ToString() => IsAbsent ? "" : ToJson();

    private void Write(StringBuilder sb, bool indented, int level)
    {
        switch (kind)
        {
            case JsonKind.String: JsonText.AppendQuoted(sb, Value); return;
            case JsonKind.Number:
            case JsonKind.True:
            case JsonKind.False:
            case JsonKind.Null: sb.Append(Value); return;
        }
        bool isObject = kind == JsonKind.Object;
        sb.Append(isObject ? '{' : '[');
        using var keys = Keys.GetEnumerator();
        bool any = false;
        foreach (var child in Children)
        {
            if (any) sb.Append(',');
            any = true;
            if (indented) sb.Append('\n').Append(' ', (level + 1) * 2);
            if (keys.MoveNext())
            {
                JsonText.AppendQuoted(sb, keys.Current);
                sb.Append(indented ? ": " : ":");
            }
            child.Write(sb, indented, level + 1);
        }
        if (indented && any) sb.Append('\n').Append(' ', level * 2);
        sb.Append(isObject ? '}' : ']');
    }
}
