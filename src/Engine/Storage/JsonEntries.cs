using System.Text.Json;

namespace Shiftbot.Engine;

/// <summary>One named entry of a JSON object: its value, or why it cannot be used.</summary>
public sealed class JsonEntry : IDisposable
{
    private readonly JsonDocument? _document;

    internal JsonEntry(string? name, JsonDocument? document, string? problem, byte[]? raw = null)
    {
        Name = name;
        _document = document;
        Problem = problem;
        Raw = raw ?? Array.Empty<byte>();
    }

    /// <summary>The value's JSON text, for an entry read as a whole (see <see cref="JsonEntries.Read"/>); empty otherwise.</summary>
    public byte[] Raw { get; }

    /// <summary>The entry's name; null when the name itself is not valid text.</summary>
    public string? Name { get; }

    /// <summary>Why the entry cannot be used, or null when <see cref="Value"/> holds it.</summary>
    public string? Problem { get; }

    public bool Ok => Problem == null;

    /// <summary>The value (only when <see cref="Ok"/>); every text inside it is valid, so reading it never throws.</summary>
    public JsonElement Value => _document?.RootElement ?? default;

    public void Dispose() => _document?.Dispose();
}

/// <summary>
/// Reads a JSON object entry by entry, so that one bad entry costs that entry and not the file. A
/// file may start with a UTF-8 byte order mark. An entry whose name or any text inside its value is
/// not valid UTF-8 or holds a lone surrogate escape, or whose value is nested deeper than
/// <see cref="MaxEntryDepth"/>, is returned with its problem; the entries before a break in the
/// JSON itself (a cut or garbled file) are kept, and the break is reported.
/// </summary>
public sealed class JsonEntries : IDisposable
{
    /// <summary>Deepest nesting an entry's value may have (the value itself counts as one level).</summary>
    public const int MaxEntryDepth = 32;

    // The scan itself walks tokens without recursion: any depth the size cap allows is only counted.
    private const int ScanDepth = 1 << 24;

    private JsonEntries(List<JsonEntry> entries, string? problem, bool isObject)
    {
        Entries = entries;
        Problem = problem;
        IsObject = isObject;
    }

    /// <summary>The entries read, in file order (a repeated name appears twice).</summary>
    public IReadOnlyList<JsonEntry> Entries { get; }

    /// <summary>Why reading stopped before the end, or null when the whole object was read.</summary>
    public string? Problem { get; }

    /// <summary>False when the text is not a JSON object at all (nothing was read).</summary>
    public bool IsObject { get; }

    /// <summary>
    /// The text with every lone surrogate replaced by U+FFFD: what a store writes must be valid
    /// UTF-8, or its whole file could not be written.
    /// </summary>
    public static string ValidText(string text)
    {
        int i = 0;
        for (; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            break;
        }
        if (i == text.Length) return text;
        var chars = text.ToCharArray();
        for (; i < chars.Length; i++)
        {
            if (!char.IsSurrogate(chars[i])) continue;
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    /// <summary>The bytes without a leading UTF-8 byte order mark.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>
    /// Reads the top-level object of <paramref name="json"/>; never throws on any content. The entry
    /// named <paramref name="nested"/> is only walked, not checked: its JSON text is in
    /// <see cref="JsonEntry.Raw"/>, to be read entry by entry in turn.
    /// </summary>
    public static JsonEntries Read(ReadOnlySpan<byte> json, string? nested = null)
    {
        json = WithoutBom(json);
        var entries = new List<JsonEntry>();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = ScanDepth });
        try
        {
            if (!reader.Read()) return new JsonEntries(entries, "the file is empty", isObject: false);
            if (reader.TokenType != JsonTokenType.StartObject) return new JsonEntries(entries, "the top level is not an object", isObject: false);
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return new JsonEntries(entries, null, isObject: true);
                string? name = TryText(ref reader);
                if (!reader.Read()) break;
                int start = (int)reader.TokenStartIndex;
                if (name != null && name == nested)
                {
                    // A break inside it still leaves the entries before the break to its own reader.
                    try { reader.Skip(); }
                    catch (JsonException)
                    {
                        entries.Add(new JsonEntry(name, null, null, json[start..].ToArray()));
                        throw;
                    }
                    entries.Add(new JsonEntry(name, null, null, json[start..(int)reader.BytesConsumed].ToArray()));
                    continue;
                }
                string? problem = name == null ? "the name is not valid text" : ScanValue(ref reader);
                int end = (int)reader.BytesConsumed;
                if (problem != null) { entries.Add(new JsonEntry(name, null, problem)); continue; }
                var doc = JsonDocument.Parse(json[start..end].ToArray(), new JsonDocumentOptions { MaxDepth = MaxEntryDepth + 1 });
                entries.Add(new JsonEntry(name, doc, null));
            }
            return new JsonEntries(entries, "the file ends inside the object", isObject: true);
        }
        catch (JsonException ex)
        {
            return new JsonEntries(entries, "the JSON breaks off: " + ex.Message, isObject: entries.Count > 0);
        }
    }

    /// <summary>
    /// Walks one value (the reader stands on its first token) to its end; the problem with it, or
    /// null when every text in it is valid and it is nested no deeper than the limit.
    /// </summary>
    private static string? ScanValue(ref Utf8JsonReader reader)
    {
        string? problem = null;
        int baseDepth = reader.CurrentDepth;
        while (true)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String or JsonTokenType.PropertyName:
                    if (problem == null && TryText(ref reader) == null) problem = "it holds text that is not valid UTF-8 or has a lone surrogate";
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    if (problem == null && reader.CurrentDepth - baseDepth >= MaxEntryDepth) problem = $"it is nested deeper than {MaxEntryDepth} levels";
                    break;
            }
            if (reader.CurrentDepth == baseDepth && reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return problem;
            if (!reader.Read()) throw new JsonException("the file ends inside a value");
        }
    }

    private static string? TryText(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    public void Dispose()
    {
        foreach (var e in Entries) e.Dispose();
    }
}
