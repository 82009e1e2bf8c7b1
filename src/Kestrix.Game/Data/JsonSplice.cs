using System.Text;
using System.Text.Json;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>
/// Changes the values of a few root fields of a JSON text and keeps every other byte as it was: the other
/// fields, their order and layout, comments and the author's notes. This is how the level tool writes to a
/// file a person has drawn.
/// </summary>
public static class JsonSplice
{
    /// <summary>
    /// The text with each given field's value replaced by <paramref name="values"/>' JSON text; a field the
    /// text lacks is added at the end of the root object. The text must be a JSON object.
    /// </summary>
    public static byte[] Replace(ReadOnlySpan<byte> file, IReadOnlyList<(string Field, string Value)> values)
    {
        // A byte-order mark stays where it is; the fields are found after it.
        int bom = JsonText.BomLength(file);
        var json = file[bom..];
        var spans = new Dictionary<string, (int Start, int End)>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the file is not a JSON object");
        int open = (int)reader.TokenStartIndex, lastEnd = open + 1, close = -1;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 0)
            {
                close = (int)reader.TokenStartIndex;
                break;
            }
            if (reader.TokenType != JsonTokenType.PropertyName) continue;
            string name = reader.GetString()!;
            reader.Read();
            int start = (int)reader.TokenStartIndex;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            int end = (int)reader.BytesConsumed;
            spans.TryAdd(name, (start, end));
            lastEnd = end;
        }
        if (close < 0) throw new JsonException("the file's root object is not closed");

        var edits = new List<(int Start, int End, string Text)>();
        var added = new StringBuilder();
        bool any = spans.Count > 0;
        foreach (var (field, value) in values)
        {
            if (spans.TryGetValue(field, out var span)) edits.Add((span.Start, span.End, value));
            else
            {
                added.Append(any ? ",\n  " : "\n  ").Append(JsonText.Quote(field)).Append(": ").Append(value);
                any = true;
            }
        }
        if (added.Length > 0)
        {
            // A trailing comma after the last field already separates it from what is added.
            int after = lastEnd;
            while (after < close && json[after] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') after++;
            string text = added.ToString();
            if (after < close && json[after] == (byte)',') { lastEnd = after + 1; text = text.TrimStart(','); }
            if (spans.Count == 0) text += "\n";
            edits.Add((lastEnd, lastEnd, text));
        }
        edits.Sort((a, b) => a.Start.CompareTo(b.Start));
        var output = new MemoryStream(file.Length + 256);
        output.Write(file[..bom]);
        int at = 0;
        foreach (var (start, end, text) in edits)
        {
            output.Write(json[at..start]);
            output.Write(Encoding.UTF8.GetBytes(text));
            at = end;
        }
        output.Write(json[at..]);
        return output.ToArray();
    }
}
