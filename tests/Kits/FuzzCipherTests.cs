/*
 * Feeds TextCipher with generated input. The first test deciphers 1300 damaged or random texts,
 * allows no exception but TextCipherException, and limits the memory and time of each. The second
 * sends 150 generated documents through the envelope and expects them back unchanged. The
 * generators start from fixed numbers, and problems are gathered so that one run can show up to
 * ten.
 */
using System.Diagnostics;
using Shiftbot.Fuzz;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Kits.Tests;

public class FuzzCipherTests
{
    private const string PassPhrase = "Fz0123456789abcd";

    /// <summary>Bytes one decipher may allocate: the key set-up and the decoded copies of its input, a few times over.</summary>
    private static long WorkBound(string text) => 64 * 1024 + 8L * text.Length;

    [Fact]
    public void DamagedAndRandomCipherTextsFailOnlyWithTheCipherExceptionAndWithWorkInProportionToTheirSize()
    {
        var inputs = new FuzzInputs(2201, PassPhrase);
        var problems = new List<string>();
        var slowest = TimeSpan.Zero;
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < 1300; i++)
        {
            var input = inputs.CipherText();
            // Every seventh case has a random pass phrase; the rest use the right one, so that
            // damage is also met behind a correct key.
            var pass = i % 7 == 0 ? inputs.RandomText(16) : PassPhrase;
            // This counter covers the current thread only, so tests running beside this one don't
            // add to it.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            try { TextCipher.Decipher(input.Text, pass); }
            catch (TextCipherException) { }
            catch (Exception ex) { problems.Add($"case {i}: {ex.GetType().Name} {ex.Message}; {input}"); }
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            // A text of 1000 characters may cost 65,536 + 8,000 = 73,536 bytes, the cost of a
            // thrown exception included.
            if (allocated > WorkBound(input.Text)) problems.Add($"case {i}: {allocated} bytes allocated for {input.Text.Length} characters; {input}");
        }
        // A full collection on both sides leaves only memory that is still held, so this finds
        // what piles up over the cases.
        long growth = GC.GetTotalMemory(forceFullCollection: true) - before;

        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
        // Only a hang fails here: the work itself is bounded above, whatever the machine's load.
        Assert.True(slowest < TimeSpan.FromSeconds(30), $"slowest case {slowest.TotalMilliseconds:F0} ms");
        Assert.True(growth < 16L * 1024 * 1024, $"memory grew by {growth} bytes");
    }

    [Fact]
    public void EveryGeneratedDocumentSurvivesTheEnvelopeUnchanged()
    {
        var inputs = new FuzzInputs(2202, PassPhrase, envelopePool: 1);
        for (int i = 0; i < 150; i++)
        {
            var doc = inputs.Document(40_000);
            // The result is compared with what Encodable returns, as that is the text which was
            // enciphered, not doc.Text.
            var plain = FuzzInputs.Encodable(doc.Text);
            Assert.True(plain == TextCipher.Decipher(TextCipher.Encipher(plain, PassPhrase), PassPhrase), "case " + i + ": " + doc);
        }
    }
}
