/*
 * Checks that SdkXmlElement.Parse either reads a document or throws XmlException. Fixed cases
 * cover a byte order mark, forbidden characters and unclosed elements, and another test pins the
 * nesting limit from both sides. The last test damages the well-formed Good sample at random and
 * collects exceptions of any other type.
 */
using System.Text;
using System.Xml;
using PlexoAdSdk;

namespace Shiftbot.Game.Tests;

/// <summary>A configuration document is one unit: any damage to its text fails it with the one exception its reader handles.</summary>
public class SdkXmlTextTests
{
    private const string Good = "<root><IDs><ad id=\"a1\" url=\"https://example.org/x\"/></IDs></root>";

    [Theory]
    [InlineData("\uFEFF" + Good, true)]
    [InlineData("<root>&#xD800;</root>", false)]
    [InlineData("<root>\u0001</root>", false)]
    [InlineData("<root><IDs>", false)]
    public void ADocumentIsReadOrRefusedAsAWhole(string text, bool read)
    {
        // Assert.Throws demands exactly XmlException; a derived type would fail as well.
        if (read) Assert.Equal("root", SdkXmlElement.Parse(text).Name);
        else Assert.Throws<XmlException>(() => SdkXmlElement.Parse(text));
    }

    [Fact]
    public void ALoneSurrogateFailsTheDocument() => Assert.Throws<XmlException>(() => SdkXmlElement.Parse("<root a=\"x\ud800\"/>"));

    [Fact]
    public void NestingHasADocumentedLimit()
    {
        // Nested(2) gives "<e><e></e></e>".
        string Nested(int depth) => string.Concat(Enumerable.Repeat("<e>", depth)) + string.Concat(Enumerable.Repeat("</e>", depth));
        Assert.Equal("e", SdkXmlElement.Parse(Nested(SdkXmlElement.MaxDepth)).Name);
        var ex = Assert.Throws<XmlException>(() => SdkXmlElement.Parse(Nested(SdkXmlElement.MaxDepth + 1)));
        Assert.Contains($"deeper than {SdkXmlElement.MaxDepth}", ex.Message);
        // A stack overflow cannot be caught and would end the test process, so extreme depth has
        // to be refused with an ordinary exception.
        Assert.Throws<XmlException>(() => SdkXmlElement.Parse(Nested(100_000)));
    }

    [Fact]
    public void RandomAndDamagedDocumentsFailOnlyAsXml()
    {
        // The fixed seed repeats the same edits on each run, so a reported case number can be
        // found again.
        var rng = new Random(24104);
        const string specials = "<>/=\"'&;#x\uFEFF\ud800\udc00\u0000]]>";
        var problems = new List<string>();
        for (int c = 0; c < 2000; c++)
        {
            var text = new StringBuilder(Good);
            // Makes one to five edits; the length check keeps the chosen position a valid index.
            for (int e = 1 + rng.Next(5); e > 0 && text.Length > 0; e--)
            {
                int at = rng.Next(text.Length);
                switch (rng.Next(4))
                {
                    case 0: text[at] = specials[rng.Next(specials.Length)]; break;
                    case 1: text.Remove(at, 1); break;
                    // Inserts 0 to 199 opening tags without closing them.
                    case 2: text.Insert(at, string.Concat(Enumerable.Repeat("<e>", rng.Next(200)))); break;
                    // Draws from the whole 16-bit range, lone surrogates and control characters
                    // included.
                    default: text.Insert(at, (char)rng.Next(0x10000)); break;
                }
            }
            // A successful parse is acceptable too, because an edit can leave the document well
            // formed.
            try { SdkXmlElement.Parse(text.ToString()); }
            catch (XmlException) { }
            catch (Exception ex) { problems.Add($"case {c}: {ex.GetType().Name}: {ex.Message}"); }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(5)));
    }
}
