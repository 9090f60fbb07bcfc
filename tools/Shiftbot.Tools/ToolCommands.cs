/*
 * Defines the command line, parses the arguments and runs the chosen command. Run builds the
 * command tree, reports parse errors with the fitting help, and otherwise invokes the action,
 * turning expected exceptions into one-line messages and exit codes. The cipher commands and
 * make-assets obtain the pass phrase through ToolSettings before they do their work; serve needs
 * none and blocks until Ctrl+C. Normal messages go to the output writer and failures to the error
 * writer.
 */
using System.CommandLine;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Tools;

/// <summary>The tool's commands: encipher, decipher, make-assets and serve.</summary>
public static class ToolCommands
{
    /// <summary>Exit code for an unknown command or option, or a bad value.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// One instance is shared by the commands that need a pass phrase, and their actions read the
    /// value through it. It stays null when not given, so the default path is looked up only when
    /// an action runs, and help works outside the repository.
    /// </summary>
    private static readonly Option<string?> Settings = new("--settings") { Description = "the app settings holding the cipher pass phrase (default assets/settings/app.json)", HelpName = "FILE" };

    /// <summary>Runs the command in <paramref name="args"/>; returns its exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = Build(output);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine("shiftbot-tools: " + e.Message);
            error.WriteLine();
            // Parses a second time just to print help on the error writer. With a known command
            // first, as in "serve --port x", the help is that command's; otherwise it is the
            // root's.
            root.Parse(args.Length > 0 && root.Subcommands.Any(c => c.Name == args[0]) ? [args[0], "--help"] : ["--help"])
                .Invoke(new InvocationConfiguration { Output = error, Error = error });
            return UsageExitCode;
        }
        try
        {
            // The library's own handler is switched off so that exceptions reach the catch clauses
            // below, which choose the message and exit code.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (ToolException ex) { error.WriteLine(ex.Message); return UsageExitCode; }
        catch (TextCipherException ex) { error.WriteLine("cipher: " + ex.Message); return 1; }
        catch (IOException ex) { error.WriteLine(ex.Message); return 1; }
        catch (UnauthorizedAccessException ex) { error.WriteLine(ex.Message); return 1; }
    }

    private static RootCommand Build(TextWriter output)
    {
        var root = new RootCommand("Shiftbot's tools: packaged texts and images, and the ad configuration server.");
        root.Subcommands.Add(Cipher("encipher", "encipher a text file with the game's text cipher", output));
        root.Subcommands.Add(Cipher("decipher", "decipher a file written by encipher", output));

        var makeAssets = new Command("make-assets", "regenerate the packaged ad data, images and icon under assets/") { Settings };
        makeAssets.SetAction(r =>
        {
            var pass = ToolSettings.ReadPassPhrase(r.GetValue(Settings) ?? ToolSettings.DefaultSettingsFile());
            new AssetMaker(ToolSettings.RepositoryRoot(), pass, output).MakeAll();
            return 0;
        });
        root.Subcommands.Add(makeAssets);

        var port = new Option<int>("--port")
        {
            Description = "port to listen on (0 picks a free one)",
            HelpName = "N",
            DefaultValueFactory = _ => ConfigServer.ConfigServer.DefaultPort,
        };
        // The validator's message becomes a parse error, so --port 70000 ends with UsageExitCode
        // before any server starts.
        port.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 0 or > 65535) r.AddError("--port needs a number from 0 to 65535");
        });
        var serveRoot = new Option<string?>("--root") { Description = "folder to serve (default assets/server)", HelpName = "DIR" };
        var serve = new Command("serve", "serve the ad configuration documents and icons on 127.0.0.1") { port, serveRoot };
        serve.SetAction(r => Serve(r.GetValue(port), r.GetValue(serveRoot), output));
        root.Subcommands.Add(serve);
        return root;
    }

    /// <summary>
    /// Builds both cipher commands. The name also selects the direction: exactly "encipher"
    /// enciphers and anything else deciphers, so renaming a command in Build means changing the
    /// comparison here.
    /// </summary>
    private static Command Cipher(string name, string description, TextWriter output)
    {
        var input = new Argument<string>("IN") { Description = "file to read" };
        var target = new Argument<string>("OUT") { Description = "file to write" };
        var command = new Command(name, description) { input, target, Settings };
        command.SetAction(r =>
        {
            string inPath = r.GetValue(input)!, outPath = r.GetValue(target)!;
            var pass = ToolSettings.ReadPassPhrase(r.GetValue(Settings) ?? ToolSettings.DefaultSettingsFile());
            var text = File.ReadAllText(inPath);
            var result = name == "encipher" ? TextCipher.Encipher(text, pass) + "\n" : TextCipher.Decipher(text, pass);
            // Written only after the cipher call has succeeded, so a wrong pass phrase or damaged
            // input that makes it throw leaves an existing target file untouched.
            File.WriteAllText(outPath, result);
            output.WriteLine($"{name}: {inPath} -> {outPath}");
            return 0;
        });
        return command;
    }

    private static int Serve(int port, string? root, TextWriter output)
    {
        // The repository is searched for only when no folder was given, so serve --root works
        // outside a checkout.
        root ??= Path.Combine(ToolSettings.RepositoryRoot(), "assets", "server");
        using var server = ConfigServer.ConfigServer.Start(root, port, null);
        output.WriteLine($"serving {server.Root} at {server.BaseUrl} (Ctrl+C stops)");
        using var stop = new ManualResetEventSlim();
        // Cancelling the default action keeps the process alive after Ctrl+C. Wait then returns,
        // the request count is printed and the server is disposed.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        stop.Wait();
        output.WriteLine($"stopped after {server.Served} requests");
        return 0;
    }
}
