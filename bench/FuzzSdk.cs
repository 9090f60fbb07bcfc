/*
 * Runs generated inputs through the ad SDK's entry points and records each broken property in a
 * FuzzReport. Run starts RunCases on a worker and waits up to the batch limit; RunCases warms up,
 * takes a memory baseline, then calls RunOne once per case with a randomly chosen entry point.
 * RunOne generates the input, makes the call, checks the SDK state and turns exceptions or slow
 * calls into failures. The cases share one world, so state carries over from case to case until
 * ResetSdk. The random generator is shared with FuzzInputs, so adding or removing a draw shifts
 * every later case.
 */
using System.Diagnostics;
using System.Text;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Fuzz;

/// <summary>One broken property: the case, the entry point, the input and what went wrong.</summary>
public sealed record FuzzFailure(int Case, string EntryPoint, string Input, string Problem)
{
    public override string ToString() => $"case {Case} {EntryPoint}: {Problem}; input {Input}";
}

/// <summary>What a fuzz batch found and what it cost.</summary>
public sealed class FuzzReport
{
    /// <summary>
    /// Set to i + 1 after each case, so while a case runs it equals that case's index; the hang
    /// report in Run relies on this.
    /// </summary>
    public int Cases { get; internal set; }
    /// <summary>The first failures found (at most <see cref="KeptFailures"/>).</summary>
    public List<FuzzFailure> Failures { get; } = new();
    public const int KeptFailures = 200;
    /// <summary>
    /// Keeps counting after Failures is full: 250 failures give a count of 250 and 200 kept
    /// records.
    /// </summary>
    public int FailureCount { get; internal set; }
    public TimeSpan Elapsed { get; internal set; }
    public TimeSpan SlowestCase { get; internal set; }
    public string SlowestInput { get; internal set; } = "";
    public long MemoryBefore { get; internal set; }
    public long MemoryAfter { get; internal set; }
    public long PeakMemory { get; internal set; }

    /// <summary>Characters held by the log's kept lines at the end, and the longest of them.</summary>
    public long LogKeptChars { get; internal set; }
    public int LongestLogLine { get; internal set; }
    public Dictionary<string, int> PerEntryPoint { get; } = new();
    public Dictionary<string, TimeSpan> TimePerEntryPoint { get; } = new();
    /// <summary>
    /// The floor on the divisor keeps a report whose Elapsed is still zero from dividing by zero.
    /// </summary>
    public double CasesPerSecond => Cases / Math.Max(Elapsed.TotalSeconds, 1e-9);
    public long MemoryGrowth => MemoryAfter - MemoryBefore;

    public override string ToString() =>
        $"{Cases} cases in {Elapsed.TotalSeconds:F1} s ({CasesPerSecond:F0}/s), {FailureCount} failures, " +
        $"slowest case {SlowestCase.TotalMilliseconds:F0} ms, memory {MemoryBefore / 1048576.0:F1} -> {MemoryAfter / 1048576.0:F1} MB, peak {PeakMemory / 1048576.0:F1} MB, " +
        $"log keeps {LogKeptChars / 1024.0:F0} K chars (longest line {LongestLogLine})";
}

/// <summary>
/// Feeds generated inputs to the ad SDK's document reading through the paths the game uses
/// (download callback, packaged-file read, the reading rules, the text cipher, the icon cache)
/// and checks after every case: no exception leaves an entry point that must absorb errors,
/// the reading rules fail only with their own errors, each case ends within a time limit, the
/// parsed state stays in range, and icon cache files stay inside the persistent folder.
/// </summary>
public sealed class FuzzSdk
{
    /// <summary>
    /// The position in this array is the case number in both switches of RunOne, so reordering or
    /// inserting a name means changing those switches too.
    /// </summary>
    private static readonly string[] EntryPoints =
    {
        "TextCipher.Decipher", "Verdantlocal.NetworkCallSuccess", "VerdantAds.temp_parsingxml",
        "Verdantlocal.userDetailsXmlPath", "VerdantAds.init", "IconCache",
    };

    private readonly World _world;
    private readonly FuzzInputs _inputs;
    private readonly Verdantlocal _host;
    private readonly string _documentFile;
    private readonly string _persistent;
    /// <summary>
    /// Only the first four bytes of the PNG signature: the checks here concern where the file
    /// lands, not its picture.
    /// </summary>
    private readonly byte[] _icon = { 0x89, (byte)'P', (byte)'N', (byte)'G' };
    /// <summary>
    /// Paths already written in this instance's lifetime; ResetSdk does not clear it, so a repeated
    /// address costs a path check but no second disk write.
    /// </summary>
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    /// <summary>The input being tried (for reporting a case that never ends).</summary>
    public string Current { get; private set; } = "";

    public FuzzSdk(World world, FuzzInputs inputs)
    {
        _world = world;
        _inputs = inputs;
        _host = world.FindObjectOfType<Verdantlocal>() ?? world.Create("Verdantlocal").Add<Verdantlocal>();
        // The game gets the same pass phrase that the direct Decipher case passes in, so both
        // routes read the generated cipher text with one key.
        AGameUtils.Of(_world).Cipher_Passwords = inputs.PassPhrase;
        _persistent = Path.GetFullPath(world.Folders.Persistent);
        Directory.CreateDirectory(world.Folders.Packaged);
        _documentFile = Path.Combine(world.Folders.Packaged, "fuzz-UserDetails.xml");
        // Points the host at the file that case 3 rewrites before each read.
        _host.filePath = _documentFile;
    }

    /// <summary>
    /// Runs <paramref name="cases"/> cases on a worker thread; a case longer than
    /// <paramref name="caseLimit"/> is a failure, and a batch that does not end within
    /// <paramref name="batchLimit"/> is reported as a hang in the case it was in.
    /// </summary>
    public FuzzReport Run(int cases, TimeSpan caseLimit, TimeSpan batchLimit)
    {
        var report = new FuzzReport();
        var worker = Task.Run(() => RunCases(cases, caseLimit, report));
        // The case limit is only compared after a call returns, so this wait is what catches a
        // call that never does. Current then names the input, and figures filled after the loop,
        // such as Elapsed and MemoryAfter, are still zero.
        if (!worker.Wait(batchLimit))
            Fail(report, report.Cases, "batch", new FuzzInput("current", Current), $"no end within {batchLimit.TotalSeconds:F0} s (hang)");
        return report;
    }

    private void RunCases(int cases, TimeSpan caseLimit, FuzzReport report)
    {
        var rng = _inputs.Random;
        // Twelve cases over six entry points run each one twice. Their results go to throwaway
        // reports, so first-use costs stay out of the timings and the memory baseline below.
        for (int i = 0; i < 12; i++) RunOne(i, i % EntryPoints.Length, caseLimit, new FuzzReport());
        ResetSdk();
        report.MemoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        report.PeakMemory = report.MemoryBefore;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++)
        {
            // Cases 0, 50, 100 and so on start from a restarted SDK; those between run on whatever
            // state earlier inputs left behind.
            if (i % 50 == 0) ResetSdk();
            RunOne(i, rng.Next(EntryPoints.Length), caseLimit, report);
            report.Cases = i + 1;
            // Samples at cases 0, 64, 128 and so on without forcing a collection, so the peak
            // includes garbage not yet collected.
            if ((i & 63) == 0) report.PeakMemory = Math.Max(report.PeakMemory, GC.GetTotalMemory(false));
        }
        // Read before the forced collection and the folder walk, so neither counts towards the
        // case rate.
        report.Elapsed = clock.Elapsed;
        report.PeakMemory = Math.Max(report.PeakMemory, GC.GetTotalMemory(false));
        report.MemoryAfter = GC.GetTotalMemory(forceFullCollection: true);
        foreach (var line in _world.Log.Tail(int.MaxValue))
        {
            report.LogKeptChars += line.Text.Length;
            report.LongestLogLine = Math.Max(report.LongestLogLine, line.Text.Length);
        }
        CheckFolders(report);
    }

    private void RunOne(int index, int entry, TimeSpan caseLimit, FuzzReport report)
    {
        string name = EntryPoints[entry];
        var started = Stopwatch.GetTimestamp();
        // Assigned up front so the catch blocks can still report something if generating the input
        // throws.
        FuzzInput input = default;
        try
        {
            input = entry switch
            {
                0 or 1 or 4 => _inputs.CipherText(),
                3 => _inputs.Random.Next(4) switch { 0 => _inputs.CipherText(), 1 => _inputs.FileBytes(), _ => _inputs.EnvelopeOfDocument() },
                5 => new FuzzInput("icon address", _inputs.PackageAddress()),
                _ => _inputs.Document(),
            };
            Current = name + " " + input;
            // Restarts the clock so that generating the input is not charged to the SDK; the state
            // check after the call is.
            started = Stopwatch.GetTimestamp();
            // The callback and the packaged-file read absorb their errors, so a log line is the
            // sign that they handled the input; cases 1 and 3 fail if this count has not moved.
            long lines = _world.Log.Count;
            switch (entry)
            {
                case 0: Expect(() => TextCipher.Decipher(input.Text, _inputs.PassPhrase), typeof(TextCipherException)); break;
                case 1:
                    PickState();
                    _host.NetworkCallSuccess(input.Text);
                    if (_world.Log.Count == lines) throw new FuzzProblem("the download callback wrote nothing to the log");
                    break;
                case 2: PickState(); Expect(() => VerdantAds.Of(_world).temp_parsingxml(input.Text), typeof(FormatException), typeof(InvalidOperationException)); break;
                case 3:
                    // Latin-1 maps characters 0 to 255 to the same byte values, so raw-byte inputs
                    // reach the disk unchanged; UTF-8 would turn each one above 127 into two
                    // bytes.
                    File.WriteAllBytes(_documentFile, input.Kind == FuzzInputs.LatinBytes ? Encoding.Latin1.GetBytes(input.Text) : Encoding.UTF8.GetBytes(input.Text));
                    Verdantlocal.Of(_world).xmltype = XML.Local;
                    _host.userDetailsXmlPath();
                    if (_world.Log.Count == lines) throw new FuzzProblem("the packaged-file read wrote nothing to the log");
                    break;
                case 4: PickState(); Expect(() => VerdantAds.Of(_world).init(input.Text), typeof(TextCipherException), typeof(FormatException), typeof(InvalidOperationException)); break;
                default: CacheIcon(input.Text); break;
            }
            // Reached after a normal return or an allowed exception, so a rejected document must
            // also leave the state in range.
            CheckState();
        }
        catch (FuzzProblem p)
        {
            Fail(report, index, name, input, p.Message);
        }
        catch (Exception ex)
        {
            Fail(report, index, name, input, "escaped " + ex.GetType().Name + ": " + ex.Message);
        }
        var took = Stopwatch.GetElapsedTime(started);
        if (took > report.SlowestCase) { report.SlowestCase = took; report.SlowestInput = input.ToString(); }
        // Separate from the catch blocks, so one case can count as two failures, one for its
        // exception and one for its time.
        if (took > caseLimit) Fail(report, index, name, input, $"took {took.TotalMilliseconds:F0} ms");
        report.PerEntryPoint[name] = report.PerEntryPoint.GetValueOrDefault(name) + 1;
        report.TimePerEntryPoint[name] = report.TimePerEntryPoint.GetValueOrDefault(name) + took;
    }

    private static void Expect(Action action, params Type[] allowed)
    {
        // Matches the exact type, not subclasses: with FormatException allowed, a
        // UriFormatException still escapes and is reported.
        try { action(); }
        catch (Exception ex) when (Array.IndexOf(allowed, ex.GetType()) >= 0) { }
    }

    /// <summary>
    /// Randomises the state a document arrives in: one of three xmltype values, data already read
    /// one time in five, and a load counter from 0 to 2.
    /// </summary>
    private void PickState()
    {
        var rng = _inputs.Random;
        Verdantlocal.Of(_world).xmltype = (XML)rng.Next(3);
        VerdantAds.Of(_world).isDataRead = rng.Next(5) == 0;
        VerdantAds.Of(_world).isadIDS_loadcounter = rng.Next(3);
    }

    private void ResetSdk()
    {
        VerdantAds.Restart(_world);
        Verdantlocal.Of(_world).xmltype = XML.Local;
    }

    private void CheckState()
    {
        int n = AdIDs.Of(_world).NativePopupCount;
        if (n < 0 || n > VerdantAds.MaxNativePopupCount) throw new FuzzProblem($"NativePopupCount {n} out of range");
        // A null array is accepted; once it exists, its length must equal the count exactly.
        if (VerdantAds.Of(_world).arrpackages is { } packages && packages.Length != n)
            throw new FuzzProblem($"arrpackages has {packages.Length} entries for a count of {n}");
        if (VerdantAds.Of(_world).arlist.Count > VerdantAds.MaxNativePopupCount) throw new FuzzProblem($"arlist has {VerdantAds.Of(_world).arlist.Count} entries");
        var candidates = VerdantAds.Of(_world).arlist;
        // Sends one address from the parsed list through the icon path, so addresses taken from
        // documents get the same folder check as generated ones.
        if (candidates.Count > 0) CacheIcon(candidates[_inputs.Random.Next(candidates.Count)]);
    }

    /// <summary>What the icon pre-fetcher does with an address: name its cache file and write it.</summary>
    private void CacheIcon(string address)
    {
        string? id;
        // A FormatException is an accepted refusal of the address, as is a null path below; in
        // both cases nothing is written.
        try { id = VerdantAds.Of(_world).GetProductName(address); }
        catch (FormatException) { return; }
        var path = IconCache.PathFor(_world, id);
        if (path == null) return;
        // GetFullPath resolves ".." segments first, and the parent must then equal the folder
        // exactly, so a file in a subfolder fails as well. The check precedes the write, so a
        // stray path is reported without being created.
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), _persistent, StringComparison.Ordinal))
            throw new FuzzProblem($"icon cache file {path} is not directly in {_persistent}");
        if (_written.Add(path)) IconCache.Write(_world, path, _icon);
    }

    /// <summary>Every file under the folder that holds both data folders lies in one of them.</summary>
    private void CheckFolders(FuzzReport report)
    {
        var sandbox = Path.GetDirectoryName(_persistent);
        var packaged = Path.GetFullPath(_world.Folders.Packaged);
        // Climbs from the persistent folder to the nearest ancestor that also holds the packaged
        // one: /t/a/data and /t/b/pack give /t. The added separator stops /t/a from matching
        // /t/ab.
        while (sandbox != null && !packaged.StartsWith(sandbox + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            sandbox = Path.GetDirectoryName(sandbox);
        // Without a shared folder below the root the check is skipped, since the walk would cover
        // the whole disk.
        if (sandbox == null || sandbox == Path.GetPathRoot(sandbox)) return;
        foreach (var file in Directory.EnumerateFiles(sandbox, "*", SearchOption.AllDirectories))
        {
            var dir = Path.GetDirectoryName(file)!;
            // Files must sit directly in the persistent folder, but may lie at any depth under the
            // packaged one.
            if (dir == _persistent || file.StartsWith(packaged + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            Fail(report, report.Cases, "IconCache", new FuzzInput("folder check", ""), "file written outside the data folders: " + file);
        }
    }

    private void Fail(FuzzReport report, int index, string name, FuzzInput input, string problem)
    {
        // Run may report a hang from its own thread while the worker is still adding failures, so
        // the count and the list change under one lock.
        lock (report.Failures)
        {
            report.FailureCount++;
            if (report.Failures.Count < FuzzReport.KeptFailures) report.Failures.Add(new FuzzFailure(index, name, input.ToString(), problem));
        }
    }

    /// <summary>
    /// Marks a broken property, so RunOne reports its message as it stands instead of as an escaped
    /// exception.
    /// </summary>
    private sealed class FuzzProblem(string message) : Exception(message);
}
