using System.Globalization;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Tools;

/// <summary>The tool's commands: encipher, decipher, make-assets and serve.</summary>
public static class ToolCommands
{
    public const string Usage =
        "usage: shiftbot-tools encipher IN OUT [--settings FILE]\n" +
        "       shiftbot-tools decipher IN OUT [--settings FILE]\n" +
        "       shiftbot-tools make-assets [--settings FILE]\n" +
        "       shiftbot-tools serve [--port N] [--root DIR]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            if (args.Length == 0) throw new ToolException(Usage);
            var (positional, options) = Split(args[1..]);
            switch (args[0])
            {
                case "encipher":
                case "decipher":
                {
                    if (positional.Count != 2) throw new ToolException(Usage);
                    var pass = ToolSettings.ReadPassPhrase(options.GetValueOrDefault("settings") ?? ToolSettings.DefaultSettingsFile());
                    var text = File.ReadAllText(positional[0]);
                    var result = args[0] == "encipher" ? TextCipher.Encipher(text, pass) + "\n" : TextCipher.Decipher(text, pass);
                    File.WriteAllText(positional[1], result);
                    output.WriteLine($"{args[0]}: {positional[0]} -> {positional[1]}");
                    return 0;
                }
                case "make-assets":
                {
                    var pass = ToolSettings.ReadPassPhrase(options.GetValueOrDefault("settings") ?? ToolSettings.DefaultSettingsFile());
                    new AssetMaker(ToolSettings.RepositoryRoot(), pass, output).MakeAll();
                    return 0;
                }
                case "serve":
                    return Serve(options, output);
                default:
                    throw new ToolException(Usage);
            }
        }
        catch (ToolException ex) { error.WriteLine(ex.Message); return 2; }
        catch (TextCipherException ex) { error.WriteLine("cipher: " + ex.Message); return 1; }
        catch (IOException ex) { error.WriteLine(ex.Message); return 1; }
        catch (UnauthorizedAccessException ex) { error.WriteLine(ex.Message); return 1; }
    }

    private static int Serve(Dictionary<string, string> options, TextWriter output)
    {
        int port = ConfigServer.ConfigServer.DefaultPort;
        if (options.TryGetValue("port", out var p) && (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
            throw new ToolException("--port needs a number from 0 to 65535");
        var root = options.GetValueOrDefault("root") ?? Path.Combine(ToolSettings.RepositoryRoot(), "assets", "server");
        using var server = ConfigServer.ConfigServer.Start(root, port, null);
        output.WriteLine($"serving {server.Root} at {server.BaseUrl} (Ctrl+C stops)");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        stop.Wait();
        output.WriteLine($"stopped after {server.Served} requests");
        return 0;
    }

    private static (List<string> Positional, Dictionary<string, string> Options) Split(string[] args)
    {
        var positional = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length) throw new ToolException($"{args[i]} needs a value");
                options[args[i][2..]] = args[++i];
            }
            else positional.Add(args[i]);
        }
        return (positional, options);
    }
}
