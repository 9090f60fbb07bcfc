using System.Xml;

namespace PlexoAdSdk;

/// <summary>
/// One element of a configuration document: its name, its attributes and its child elements.
/// Documents are read without DTDs, without resolving anything outside, with a size cap and a
/// depth cap; a leading byte order mark is not damage.
/// </summary>
public sealed class SdkXmlElement
{
    /// <summary>Largest document read, in characters.</summary>
    public const int MaxDocumentChars = 512 * 1024;

    /// <summary>Deepest nesting of elements read (the documents use four levels).</summary>
    public const int MaxDepth = 32;

    private readonly Dictionary<string, string> _attributes = new(StringComparer.Ordinal);
    private readonly List<SdkXmlElement> _children = new();

    private SdkXmlElement(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SdkXmlElement> Children => _children;

    /// <summary>The attribute's value as written, or null when absent.</summary>
    public string? Attribute(string name) => _attributes.TryGetValue(name, out var v) ? v : null;

    public bool HasAttribute(string name) => _attributes.ContainsKey(name);

    /// <summary>The direct children of that name, in document order.</summary>
    public List<SdkXmlElement> ChildrenNamed(string name)
    {
        var list = new List<SdkXmlElement>();
        foreach (var c in _children)
            if (c.Name == name) list.Add(c);
        return list;
    }

    /// <summary>Parses a document and returns its root element; throws <see cref="XmlException"/> on bad or oversized input.</summary>
    public static SdkXmlElement Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxDocumentChars) throw new XmlException($"The document is too large ({text.Length} characters, limit {MaxDocumentChars}).");
        if (text.StartsWith('\uFEFF')) text = text[1..];
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxDocumentChars,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        SdkXmlElement? root = null;
        var stack = new Stack<SdkXmlElement>();
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.Element)
            {
                var e = new SdkXmlElement(reader.Name);
                if (reader.MoveToFirstAttribute())
                {
                    do e._attributes[reader.Name] = reader.Value;
                    while (reader.MoveToNextAttribute());
                    reader.MoveToElement();
                }
                if (stack.Count > 0) stack.Peek()._children.Add(e);
                else root = e;
                if (!reader.IsEmptyElement)
                {
                    if (stack.Count == MaxDepth) throw new XmlException($"The document is nested deeper than {MaxDepth} elements.");
                    stack.Push(e);
                }
            }
            else if (reader.NodeType == XmlNodeType.EndElement)
            {
                stack.Pop();
            }
        }
        return root ?? throw new XmlException("The document has no root element.");
    }
}
