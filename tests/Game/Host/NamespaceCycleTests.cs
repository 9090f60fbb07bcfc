/*
 * Reads C# source text with two regular expressions, builds a graph of which feature uses which,
 * and searches it depth first for a cycle. One test runs this over the game's own sources found on
 * disk; the other feeds in small made-up files whose cycle is known, so the search itself is
 * proven to find one. Graph and FindCycle work on plain data and touch no disk.
 */
using System.Text.RegularExpressions;

namespace Shiftbot.Game.Tests;

/// <summary>
/// The feature folders of the game depend on each other one way only: read from the sources, the
/// namespaces and their <c>using</c> lines (plain and static) form no cycle.
/// </summary>
public partial class NamespaceCycleTests
{
    [GeneratedRegex(@"^namespace\s+([\w\.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Alias usings do not match, because the equals sign falls outside the name pattern, and
    /// neither do global usings, because the line must start with "using".
    /// </summary>
    [GeneratedRegex(@"^using\s+(?:static\s+)?([\w\.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>Feature namespace → the feature namespaces its files use.</summary>
    internal static Dictionary<string, HashSet<string>> Graph(IEnumerable<(string Path, string Text)> files, string root)
    {
        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var (path, text) in files)
        {
            var ns = NamespaceLine().Match(text);
            // The added dot skips files in the root namespace itself and names that merely begin
            // with the same letters.
            if (!ns.Success || !ns.Groups[1].Value.StartsWith(root + ".", StringComparison.Ordinal)) continue;
            string from = Feature(ns.Groups[1].Value, root);
            // The entry is made before any using is read, so a feature that uses nothing is still
            // a key.
            if (!graph.TryGetValue(from, out var uses)) graph[from] = uses = new HashSet<string>();
            foreach (Match u in UsingLine().Matches(text))
            {
                string name = u.Groups[1].Value;
                if (!name.StartsWith(root + ".", StringComparison.Ordinal)) continue;
                string to = Feature(name, root);
                // A feature using its own nested namespace would otherwise count as a cycle of
                // one.
                if (to != from) uses.Add(to);
            }
        }
        return graph;
    }

    // Shiftbot.Game.Ads.Sdk counts as Ads: a feature is the first folder under the root.
    private static string Feature(string ns, string root) => ns[(root.Length + 1)..].Split('.')[0];

    /// <summary>One cycle as "A → B → A", or null when the graph has none.</summary>
    internal static string? FindCycle(Dictionary<string, HashSet<string>> graph)
    {
        // A missing entry reads as 0, meaning not visited yet.
        var state = new Dictionary<string, int>(); // 1 on the path, 2 done
        var path = new List<string>();
        string? Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            // A feature can be used without having a file in the graph; it then has no outgoing
            // edges.
            foreach (var m in graph.GetValueOrDefault(n) ?? new HashSet<string>())
            {
                // Meeting a node still on the path closes a cycle. The path is cut to start at
                // that node: with Art, Menus, Hud on it and Art met again, the result is "Art →
                // Menus → Hud → Art".
                if (state.GetValueOrDefault(m) == 1) return string.Join(" → ", path.SkipWhile(p => p != m).Append(m));
                if (state.GetValueOrDefault(m) == 0 && Visit(m) is { } found) return found;
            }
            path.RemoveAt(path.Count - 1);
            // A finished node led to no cycle, so later visits skip it.
            state[n] = 2;
            return null;
        }
        foreach (var n in graph.Keys.Order())
            if (state.GetValueOrDefault(n) == 0 && Visit(n) is { } cycle) return cycle;
        return null;
    }

    private static string GameSources()
    {
        // Climbs from the test's output folder to the first parent holding the solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Shiftbot.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("the repository root"), "src", "Game");
    }

    [Fact]
    public void TheGamesFeatureFoldersFormNoCycle()
    {
        var files = Directory.EnumerateFiles(GameSources(), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(p => (p, File.ReadAllText(p)));
        var graph = Graph(files, "Shiftbot.Game");
        // An empty graph has no cycle either, so this guards against passing without having read
        // the sources.
        Assert.Contains("Forms", graph.Keys);
        Assert.Null(FindCycle(graph));
    }

    [Fact]
    public void ACycleThroughAStaticUsingOrANestedNamespaceIsFound()
    {
        var files = new[]
        {
            ("a.cs", "using Shiftbot.Engine;\nusing Shiftbot.Game.Hud;\nnamespace Shiftbot.Game.Menus;\n"),
            ("b.cs", "using static Shiftbot.Game.Art.UiKit;\nnamespace Shiftbot.Game.Hud;\n"),
            ("c.cs", "using Shiftbot.Game.Menus.Consent;\nnamespace Shiftbot.Game.Art.Icons;\n"),
            ("d.cs", "using Shiftbot.Game.Art;\nnamespace Shiftbot.Game.Services;\n"),
        };
        // The edges are Menus to Hud, Hud to Art, Art to Menus and Services to Art. The sorted
        // start makes Art the first node; Services leads into the cycle but is not part of it.
        Assert.Equal("Art → Menus → Hud → Art", FindCycle(Graph(files, "Shiftbot.Game")));
        // Only b.cs and c.cs remain, so Hud leads to Art and Art to Menus, where the path ends.
        Assert.Null(FindCycle(Graph(files.Take(3).Skip(1), "Shiftbot.Game")));
    }
}
