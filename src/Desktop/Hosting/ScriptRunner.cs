/*
 * Turns a text script into a list of commands and plays it against a World, a slice before each
 * step. The constructor splits each line into words, checks them and stores a Command; BeforeFrame
 * then counts a frame, releases timed input and hands commands to Execute until one returns true
 * to wait. A wait lives in fields, not on the stack: _resumeAt holds a frame number, _waitingFor
 * an awaited object. A bad line throws ScriptError, which the constructor and BeforeFrame turn
 * into Fail with the line number. Both a normal end and an error pass through Finish, after which
 * BeforeFrame does nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Shiftbot.Engine;
using Shiftbot.Game.Host;

namespace Shiftbot.Desktop;

/// <summary>
/// Runs an automation script against the real frame loop. The host calls <see cref="BeforeFrame"/>
/// before each step; commands run until one waits. The whole file is checked when it is read, so a
/// misspelt command stops the run before the first frame; unknown objects, components and methods
/// stop it when their line is reached. Errors name the line and set <see cref="ExitCode"/> to 2.
/// Whenever a scene load is pending the script waits for it, so the next command sees the new scene.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Largest script read, in bytes (a FIFO or a device is refused, never read).</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    /// <summary>Frames in a second of script time (<c>wait</c>, <c>stick</c>).</summary>
    public const float FramesPerSecond = 60f;

    /// <summary>
    /// Line counts from 1 and Verb is lower case; Args keep the case they were written in, because
    /// method names are matched exactly.
    /// </summary>
    private sealed record Command(int Line, string Verb, string[] Args)
    {
        /// <summary>The key of a <c>key</c> line, read once when the script is read.</summary>
        public Key Key { get; init; }
    }

    /// <summary>
    /// Carries the bare message; the catch blocks in the constructor and BeforeFrame add the path
    /// and line. Exceptions of other types pass through those blocks to the host.
    /// </summary>
    private sealed class ScriptError(string message) : Exception(message);

    /// <summary>
    /// Allowed number of words after the verb, both ends included. Check enforces it before
    /// anything indexes Args, so code may read the first Min words without a test. A new verb needs
    /// an entry here, a case in Execute, a text in Usage if it takes words, and a case in Check if
    /// it has fixed values.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max)> Arity = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1),
        ["frames"] = (1, 1),
        ["load"] = (1, 1),
        ["click"] = (1, 1),
        ["key"] = (2, 2),
        ["back"] = (0, 0),
        ["stick"] = (3, 3),
        ["pointer"] = (3, 3),
        ["call"] = (3, int.MaxValue),
        ["screenshot"] = (1, 1),
        ["snapshot"] = (1, 1),
        ["timescale"] = (1, 1),
        ["quit"] = (0, 0),
        ["waitfor"] = (1, 2),
        ["repeat"] = (2, int.MaxValue),
    };

    /// <summary>Commands that <c>repeat</c> may run: the ones that take no frames.</summary>
    private static readonly HashSet<string> Repeatable = new(StringComparer.Ordinal) { "call", "click" };

    /// <summary>Seconds <c>waitfor</c> waits when the line names none.</summary>
    public const float DefaultWaitForSeconds = 10f;

    private readonly World _world;
    private readonly Func<string, string?>? _screenshot;
    private readonly string _path;
    private readonly List<Command> _commands = new();
    /// <summary>
    /// Index of the next command. It moves on before that command executes, so a command that waits
    /// is not run a second time.
    /// </summary>
    private int _next;
    /// <summary>
    /// Number of frames begun while the script runs; the first commands see 1.
    /// </summary>
    private long _frame;
    /// <summary>
    /// Commands are held back while _frame is below this. It starts at 0, so nothing delays the
    /// first frame.
    /// </summary>
    private long _resumeAt;
    private Key _tappedKey;
    /// <summary>
    /// Frame in which _tappedKey goes up. The starting -1, like a frame already passed, can match
    /// no coming frame.
    /// </summary>
    private long _tapReleaseAt = -1;
    private long _stickReleaseAt = -1;
    private Vector2 _pointer;
    /// <summary>
    /// Remembered between lines so that "pointer X Y move" keeps the button as the last down or up
    /// left it.
    /// </summary>
    private bool _pointerHeld;
    /// <summary>
    /// The waitfor line in progress, or null. _waitStartFrame and _waitClock mean something only
    /// while this is set.
    /// </summary>
    private Command? _waitingFor;
    private long _waitStartFrame;
    private readonly System.Diagnostics.Stopwatch _waitClock = new();

    /// <param name="world">The world the script drives.</param>
    /// <param name="path">The script file (relative paths from the current directory).</param>
    /// <param name="screenshot">Saves the window to a file; returns an error text or null (null callback: no window).</param>
    public ScriptRunner(World world, string path, Func<string, string?>? screenshot)
    {
        // The world and path are stored first because Fail and LineMessage already need them if
        // reading goes wrong below.
        _world = world;
        _path = path;
        _screenshot = screenshot;
        string[] lines;
        try { lines = LocalFiles.ReadAllText(path, MaxScriptBytes).Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // An unreadable file does not throw: the caller gets a runner that is already Finished
            // with ExitCode 2.
            Fail($"{path}: cannot read the script: {ex.Message}");
            return;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            try
            {
                var tokens = Tokenize(lines[i]);
                // Blank and comment-only lines add no command, yet i still counts them, so
                // reported line numbers match the file.
                if (tokens.Count == 0) continue;
                var command = new Command(i + 1, tokens[0].ToLowerInvariant(), tokens.GetRange(1, tokens.Count - 1).ToArray());
                Check(command);
                // Check has already accepted the name; this second call keeps the result, which
                // Execute reads from Key instead of parsing again.
                if (command.Verb == "key") command = command with { Key = KeyArg(command.Args[0]) };
                _commands.Add(command);
            }
            catch (ScriptError e)
            {
                // Reading stops at the first bad line, so one error is reported per run and no
                // command is executed.
                Fail(LineMessage(i + 1, e.Message));
                return;
            }
        }
    }

    /// <summary>True once the script has run to its end, quit, or stopped on an error.</summary>
    public bool Finished { get; private set; }

    /// <summary>0 when the script ran to its end, 2 when it stopped on an error.</summary>
    public int ExitCode { get; private set; }

    /// <summary>
    /// Bytes allocated so far by the script's screenshots and snapshots: the window's statistics
    /// leave them out of the game's figures.
    /// </summary>
    public long FileBytes { get; private set; }

    /// <summary>The message of the error that stopped the script, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Runs the commands due before this frame, up to the next one that waits.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        _frame++;
        // Releases come before the waiting tests because the script itself is still waiting when a
        // tap's release is due. Testing for equality is enough: _frame grows by exactly one per
        // call.
        if (_frame == _tapReleaseAt) _world.Input.InjectKey(_tappedKey, false);
        if (_frame == _stickReleaseAt) _world.Input.InjectLeftStick(Vector2.Zero);
        if (_frame < _resumeAt) return;
        // When the object has appeared, control falls through and the next command runs in this
        // same frame. A wait still going on and one that has just failed both return here.
        if (_waitingFor != null && !WaitForDone()) return;
        while (_next < _commands.Count)
        {
            // Tested before each command, not just after "load", since a click or a called method
            // may also start a load. _next is left alone, so the same command is tried again next
            // frame.
            if (_world.Scenes.LoadPending) return;
            var command = _commands[_next++];
            try
            {
                if (Execute(command)) return;
            }
            catch (ScriptError e)
            {
                Fail(LineMessage(command.Line, e.Message));
                return;
            }
        }
        // Reached when the list is used up. An empty script ends on its first frame; one whose
        // last line is "frames 5" ends five frames after that line ran.
        Finish();
    }

    // ---------------- reading ----------------

    /// <summary>Splits a line at blanks; "double quotes" keep blanks; a '#' that starts a word ends the line.</summary>
    private static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '#') break;
            // A quote is special only where a word starts, and there is no escape for it. "" gives
            // an empty word, while a"b c" splits into a"b and c".
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new ScriptError("a quoted word is not closed");
                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            // An unquoted word runs to the next blank, so a '#' inside it stays: Item#2 is one
            // word.
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            tokens.Add(line[start..i]);
        }
        return tokens;
    }

    /// <summary>Checks what can be checked before the game runs: the command, its word count and its fixed values.</summary>
    private static void Check(Command c)
    {
        if (!Arity.TryGetValue(c.Verb, out var arity))
            throw new ScriptError($"unknown command '{c.Verb}' (commands: {string.Join(", ", Arity.Keys)})");
        // Must come before the switch, whose cases index Args without testing the length.
        if (c.Args.Length < arity.Min || c.Args.Length > arity.Max)
            throw new ScriptError($"'{c.Verb}' needs {Usage(c.Verb)}");
        // The parsers are called only for the errors they throw; apart from the key, Execute
        // parses the values again. Verbs without a case here take names or files that are resolved
        // when the line runs.
        switch (c.Verb)
        {
            case "wait": Seconds(c, 0); break;
            case "frames": FrameCount(c, 0); break;
            case "key": KeyArg(c.Args[0]); KeyAction(c); break;
            case "stick": Number(c, 0); Number(c, 1); Seconds(c, 2); break;
            case "pointer": Number(c, 0); Number(c, 1); PointerAction(c); break;
            case "timescale": Seconds(c, 0); break;
            case "waitfor": if (c.Args.Length > 1) Seconds(c, 1); break;
            case "repeat":
                RepeatCount(c);
                var inner = Inner(c);
                if (!Repeatable.Contains(inner.Verb)) throw new ScriptError($"'repeat' runs {string.Join(" or ", Repeatable)}, not '{inner.Verb}'");
                // Applies the inner command's own word count and values. Since "repeat" is not in
                // Repeatable, this recursion goes one level deep.
                Check(inner);
                break;
        }
    }

    /// <summary>The command that a <c>repeat</c> line runs.</summary>
    private static Command Inner(Command c) => new(c.Line, c.Args[1].ToLowerInvariant(), c.Args[2..]);

    private static string Usage(string verb) => verb switch
    {
        "wait" => "seconds: wait S",
        "frames" => "a frame count: frames N",
        "load" => "a scene name or build index: load SCENE",
        "click" => "an object name or path: click NAME",
        "key" => "a key and down, up or tap: key NAME down|up|tap",
        "stick" => "two axes and seconds: stick X Y S",
        "pointer" => "a window position and down, up or move: pointer X Y down|up|move",
        "call" => "an object, a component and a method: call OBJECT COMPONENT METHOD [ARG]",
        "screenshot" => "a file: screenshot FILE",
        "snapshot" => "a file: snapshot FILE",
        "timescale" => "a scale: timescale X",
        "waitfor" => "an object name or path and optional seconds: waitfor NAME [S]",
        "repeat" => "a count and a command: repeat N COMMAND ...",
        _ => "no words after it",
    };

    private static float Number(Command c, int i)
    {
        // The invariant culture makes "0.5" read the same on every machine. The finite test is
        // needed because TryParse accepts "NaN" and "Infinity".
        if (!float.TryParse(c.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new ScriptError($"'{c.Args[i]}' is not a number");
        return v;
    }

    /// <summary>
    /// A number of zero or more; it also serves as the check for the timescale value.
    /// </summary>
    private static float Seconds(Command c, int i)
    {
        float v = Number(c, i);
        if (v < 0) throw new ScriptError($"'{c.Args[i]}' is negative");
        return v;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+5" and "2.5" are refused, as is a count too
    /// large for an int. 0 is allowed and means no wait.
    /// </summary>
    private static int FrameCount(Command c, int i) =>
        int.TryParse(c.Args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new ScriptError($"'{c.Args[i]}' is not a whole number of frames");

    /// <summary>
    /// Digits only, as in FrameCount; 0 is valid and runs the inner command not at all.
    /// </summary>
    private static int RepeatCount(Command c) =>
        int.TryParse(c.Args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new ScriptError($"'{c.Args[0]}' is not a whole number of times");

    // The comparisons ignore case without making lower-case copies.
    private static Key KeyArg(string name)
    {
        if (Is(name, "esc")) return Key.Escape;
        if (Is(name, "space")) return Key.Space;
        if (Is(name, "enter") || Is(name, "return")) return Key.Enter;
        // Relies on the digit keys following Digit0 in order: "7" gives Digit0 + 7.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        // The letter test is needed because Enum.TryParse also accepts numbers, which would let
        // "42" through as a key value.
        if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None)
            return key;
        throw new ScriptError($"unknown key '{name}'");
    }

    /// <summary>
    /// Returns one of three lower-case constants whatever the case in the script, so Execute can
    /// switch on the result; Check uses it for its error alone.
    /// </summary>
    private static string KeyAction(Command c)
    {
        string a = c.Args[1];
        return Is(a, "down") ? "down" : Is(a, "up") ? "up" : Is(a, "tap") ? "tap"
            : throw new ScriptError($"a key goes down, up or tap, not '{a.ToLowerInvariant()}'");
    }

    private static string PointerAction(Command c)
    {
        string a = c.Args[2];
        return Is(a, "down") ? "down" : Is(a, "up") ? "up" : Is(a, "move") ? "move"
            : throw new ScriptError($"the pointer goes down, up or move, not '{a.ToLowerInvariant()}'");
    }

    private static bool Is(string word, string lower) => string.Equals(word, lower, StringComparison.OrdinalIgnoreCase);

    // ---------------- running ----------------

    /// <summary>Runs one command; true when the script waits for frames to pass.</summary>
    private bool Execute(Command c)
    {
        var input = _world.Input;
        switch (c.Verb)
        {
            // Rounds to whole frames: "wait 0.5" is 30 frames, while "wait 0.005" is 0.3, rounds
            // to 0 and does not wait.
            case "wait": return WaitFrames((int)MathF.Round(Seconds(c, 0) * FramesPerSecond));
            case "frames": return WaitFrames(FrameCount(c, 0));
            case "load":
                var scene = GameHost.FindScene(_world, c.Args[0])
                    ?? throw new ScriptError($"unknown scene '{c.Args[0]}' (scenes: {string.Join(", ", _world.Scenes.BuildList.Select(e => e.Name))})");
                // Returns false, yet the next command still waits: BeforeFrame sees LoadPending
                // before taking it.
                _world.Scenes.Load(scene.Index);
                return false;
            case "click": Click(c.Args[0]); return false;
            case "key":
                var key = c.Key;
                switch (KeyAction(c))
                {
                    case "down": input.InjectKey(key, true); return false;
                    case "up": input.InjectKey(key, false); return false;
                    default:
                        // Down for one frame and up for the next, so taps in a row are separate presses.
                        input.InjectKey(key, true);
                        _tappedKey = key;
                        // Tapped in frame 10, the key goes up at the start of frame 11 and the
                        // next command runs in frame 12.
                        _tapReleaseAt = _frame + 1;
                        return WaitFrames(2);
                }
            case "back":
                input.InjectBackPress();
                return WaitFrames(2);
            case "stick":
                int frames = (int)MathF.Round(Seconds(c, 2) * FramesPerSecond);
                // With zero frames the stick is centred at once, because the release frame set
                // below would be the current one, whose release test has already passed.
                input.InjectLeftStick(frames > 0 ? new Vector2(Number(c, 0), Number(c, 1)) : Vector2.Zero);
                // Release and next command fall in the same frame, release first, so a following
                // stick line sets its new position after the centring.
                _stickReleaseAt = _frame + frames;
                return WaitFrames(frames);
            case "pointer":
                _pointer = new Vector2(Number(c, 0), Number(c, 1));
                _pointerHeld = PointerAction(c) switch { "down" => true, "up" => false, _ => _pointerHeld };
                input.InjectPointer(_pointer, _pointerHeld);
                return false;
            case "call": Call(c); return false;
            case "screenshot":
            case "snapshot":
                // The counter covers this thread only. The difference is added in a finally block,
                // so a failed write is counted too.
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    if (c.Verb == "screenshot") Screenshot(c.Args[0]);
                    else WriteSnapshot(c.Args[0]);
                }
                finally { FileBytes += GC.GetAllocatedBytesForCurrentThread() - before; }
                return false;
            case "timescale": _world.Time.TimeScale = Seconds(c, 0); return false;
            case "waitfor":
                // An object that is already there costs no frame. Otherwise WaitForDone looks
                // again from the next frame on.
                if (_world.Find(c.Args[0]) != null) return false;
                _waitingFor = c;
                _waitStartFrame = _frame;
                _waitClock.Restart();
                return true;
            case "repeat":
                var inner = Inner(c);
                // All the runs happen within this one frame. Execute's result can be dropped
                // because call and click, the verbs Check lets through, return false.
                for (int i = 0, n = RepeatCount(c); i < n; i++) Execute(inner);
                return false;
            case "quit":
                _world.Quit();
                // Ends the script with ExitCode still 0; lines after "quit" are not run. Returning
                // true makes BeforeFrame leave its loop.
                Finish();
                return true;
            default: throw new ScriptError($"unknown command '{c.Verb}'");
        }
    }

    /// <summary>
    /// True once the awaited object is active. The limit counts frames and real time both, so
    /// what loads in the background (files, downloads) has its time in a headless run too.
    /// </summary>
    private bool WaitForDone()
    {
        var c = _waitingFor!;
        if (_world.Find(c.Args[0]) != null)
        {
            _waitingFor = null;
            return true;
        }
        float limit = c.Args.Length > 1 ? Seconds(c, 1) : DefaultWaitForSeconds;
        // With "waitfor Door 2" this turns true 120 frames after the start; the default of 10
        // seconds gives 600.
        bool framesOver = _frame - _waitStartFrame >= (long)MathF.Round(limit * FramesPerSecond);
        if (!framesOver) return false;
        if (_waitClock.Elapsed.TotalSeconds < limit)
        {
            // Frames ran ahead of the clock (headless): give the background loaders the time.
            Thread.Sleep(1);
            return false;
        }
        _waitingFor = null;
        // Looked up only to word the error: a hidden object and a missing one get different
        // messages.
        bool hidden = _world.FindIncludingHidden(c.Args[0]) != null;
        Fail(LineMessage(c.Line, $"'{c.Args[0]}' {(hidden ? "stayed hidden" : "did not appear")} within {limit.ToString(CultureInfo.InvariantCulture)} s"));
        return false;
    }

    private bool WaitFrames(int frames)
    {
        // With 0 frames the result is false and the next command runs in the current frame.
        _resumeAt = _frame + frames;
        return frames > 0;
    }

    /// <summary>
    /// Returns an object or throws, so callers need no null test; the second lookup only chooses
    /// the message.
    /// </summary>
    private SceneObject FindActive(string name)
    {
        var obj = _world.Find(name);
        if (obj != null) return obj;
        bool hidden = _world.FindIncludingHidden(name) != null;
        throw new ScriptError(hidden ? $"object '{name}' is hidden" : $"no active object '{name}'");
    }

    private void Click(string name)
    {
        var obj = FindActive(name);
        var button = obj.Get<UiButton>() ?? throw new ScriptError($"'{obj.Path}' has no UiButton");
        // Click() is called directly, with no pointer input involved, so the button's state has to
        // be tested here.
        if (!button.Interactable) throw new ScriptError($"button '{obj.Path}' is not interactable");
        if (!button.Enabled) throw new ScriptError($"button '{obj.Path}' is disabled");
        button.Click();
    }

    private void Call(Command c)
    {
        string objectName = c.Args[0], componentName = c.Args[1], methodName = c.Args[2];
        // Further words are joined with single blanks, so several unquoted words reach the method
        // as one text. Null means no argument was written, which differs from "", an empty one.
        string? arg = c.Args.Length > 3 ? string.Join(' ', c.Args[3..]) : null;
        var obj = FindActive(objectName);

        Component? component = null;
        // An exact match on any component wins over one that differs in case, hence two passes.
        // The name compared is that of the runtime type, without its namespace.
        foreach (var comp in obj.Components)
            if (!comp.IsDestroyed && comp.GetType().Name == componentName) { component = comp; break; }
        if (component == null)
            foreach (var comp in obj.Components)
                if (!comp.IsDestroyed && string.Equals(comp.GetType().Name, componentName, StringComparison.OrdinalIgnoreCase)) { component = comp; break; }
        if (component == null)
            throw new ScriptError($"no component '{componentName}' on '{obj.Path}' (it has: {string.Join(", ", obj.Components.Select(k => k.GetType().Name))})");

        // Inherited public methods count too, and the name must match in case. Methods with open
        // type parameters are left out because Invoke cannot run them.
        var methods = component.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == methodName && !m.ContainsGenericParameters).ToList();
        if (methods.Count == 0) throw new ScriptError($"{component.GetType().Name} has no public method '{methodName}'");

        MethodInfo? method;
        object?[] values;
        if (arg == null)
        {
            // Only an overload with no parameters will do; one whose parameters are all optional
            // is still reported as needing an argument.
            method = methods.Find(m => m.GetParameters().Length == 0)
                ?? throw new ScriptError($"{component.GetType().Name}.{methodName} needs an argument");
            values = [];
        }
        else
        {
            method = null;
            values = [null];
            // Overloads are tried from the narrowest type to the widest. With int, float and
            // string overloads, "5" goes to int, "5.5" to float and "door" to string.
            var oneParam = methods.Where(m => m.GetParameters().Length == 1).OrderBy(m => Preference(m.GetParameters()[0].ParameterType)).ToList();
            if (oneParam.Count == 0) throw new ScriptError($"{component.GetType().Name}.{methodName} takes no argument");
            foreach (var m in oneParam)
                if (TryConvert(arg, m.GetParameters()[0].ParameterType, out var value)) { method = m; values[0] = value; break; }
            // Tried only when no plain conversion worked, so a string overload, which accepts any
            // text, takes precedence over an object one.
            if (method == null && oneParam.Find(m => m.GetParameters()[0].ParameterType == typeof(SceneObject)) is { } takesObject)
            {
                method = takesObject;
                values[0] = ObjectArg(arg);
            }
            if (method == null)
                throw new ScriptError($"cannot pass '{arg}' to {component.GetType().Name}.{methodName} (it takes {string.Join(" or ", oneParam.Select(m => m.GetParameters()[0].ParameterType.Name))})");
        }

        try
        {
            var result = method.Invoke(component, values);
            if (method.ReturnType != typeof(void)) _world.Log.Debug($"{_path} line {c.Line}: {methodName} returned {result}");
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // An exception inside the called method is logged with its own type and stack, not the
            // reflection wrapper's. The script goes on and ExitCode does not change.
            var inner = ex.InnerException;
            _world.Log.Error($"{_path} line {c.Line}: {component.GetType().Name}.{methodName} failed: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
        }
    }

    /// <summary>An object argument: "tag:TAG" for the first active object with that tag, else an active object's name or path.</summary>
    private SceneObject ObjectArg(string text)
    {
        if (text.StartsWith("tag:", StringComparison.Ordinal))
            return _world.FindWithTag(text[4..]) ?? throw new ScriptError($"no active object tagged '{text[4..]}'");
        return FindActive(text);
    }

    /// <summary>
    /// Lower is tried first. String comes after the other convertible types because it accepts
    /// everything and would hide them; 6 is for types TryConvert cannot produce.
    /// </summary>
    private static int Preference(Type t) =>
        t == typeof(int) ? 0 : t == typeof(float) ? 1 : t == typeof(double) ? 2 : t == typeof(bool) ? 3 : t.IsEnum ? 4 : t == typeof(string) ? 5 : 6;

    private static bool TryConvert(string text, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out double d)) { value = d; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out bool b)) { value = b; return true; }
        // FirstOrDefault copes with an empty text, where text[0] would throw. The letter test
        // keeps numbers from being taken as enum values.
        if (type.IsEnum && char.IsLetter(text.FirstOrDefault()) && Enum.TryParse(type, text, true, out var e)) { value = e; return true; }
        return false;
    }

    private void Screenshot(string file)
    {
        string full = Path.GetFullPath(file);
        // Without a window the request is logged and the script continues; an error from the
        // callback below stops it instead.
        if (_screenshot == null)
        {
            _world.Log.Failure($"screenshot needs a window: {full} not written");
            return;
        }
        var error = _screenshot(full);
        if (error != null) throw new ScriptError($"screenshot {full} failed: {error}");
    }

    private void WriteSnapshot(string file)
    {
        // File errors become a ScriptError, so the script stops with its line number and ExitCode
        // 2 rather than throwing into the host's loop.
        try { Snapshot.Write(_world, file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptError($"cannot write the snapshot {file}: {ex.Message}");
        }
    }

    // ---------------- ending ----------------

    private string LineMessage(int line, string message) => $"{_path} line {line}: {message}";

    private void Finish()
    {
        // Makes a second call harmless, so the injected input is cleared once.
        if (Finished) return;
        Finished = true;
        _world.Input.ClearInjected();
    }

    private void Fail(string message)
    {
        // Error and ExitCode are set before Finish, so they are in place by the time Finished is
        // true.
        Error = message;
        ExitCode = 2;
        Finish();
        _world.Log.Failure("Script stopped: " + message);
        // With LogToStderr on, the message is left to the log; otherwise it is written to the
        // error stream here.
        if (!_world.Options.LogToStderr) Console.Error.WriteLine("Script stopped: " + message);
    }
}
