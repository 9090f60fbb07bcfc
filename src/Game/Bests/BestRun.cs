using System.Globalization;
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Services;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Bests;

/// <summary>
/// Records the player's run a frame per step of play (form, position, heading) and, when the run is
/// the mission's new best, keeps its time and its ghost. Plays the stored ghost of the mission the
/// same way, step for step from the start of play: a translucent copy of the form it was in, with no
/// body and no effect on the mission.
/// </summary>
public sealed class BestRun : Component
{
    public const string GhostName = "ghost";
    public const string NewBestName = "newBest";
    public const string GhostFolder = "ghosts";
    /// <summary>Headroom after the time limit (the dialogs' last refresh comes after the clock).</summary>
    private const int SpareSeconds = 30;

    private static readonly Color GhostTint = new(0.55f, 0.85f, 1f, 0.5f);
    private const float GhostGlow = 0.45f;

    public RoboTransformControler? controller;
    public GameDialogs_220_update? dialogs;
    public TimeController? timer;
    public SceneObject? ghost;
    public UiText? newBestText;

    private readonly SceneObject?[] _ghostForms = new SceneObject?[5];
    private GhostTrack? _recording;
    private GhostTrack? _best;
    private int _level;
    private int _step;
    private int _shownForm = -1;

    /// <summary>The build a ghost belongs to: a ghost of another build is not played.</summary>
    public static string Build => GameBuild.Version;

    public static string GhostPath(World world, int level) =>
        Path.Combine(world.Folders.Persistent, GhostFolder, "mission-" + level.ToString(CultureInfo.InvariantCulture) + ".ghost");

    /// <summary>The run being recorded (for tests).</summary>
    public GhostTrack? Recording => _recording;

    /// <summary>Deletes every stored ghost (with the best times they belong to).</summary>
    public static void ForgetGhosts(World world)
    {
        string folder = Path.Combine(world.Folders.Persistent, GhostFolder);
        if (!Directory.Exists(folder) || new DirectoryInfo(folder).LinkTarget != null) return;
        foreach (var file in Directory.GetFiles(folder, "mission-*.ghost"))
        {
            try { File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { world.Log.Failure($"Ghost: could not delete {file}: {ex.Message}"); }
        }
    }

    /// <summary>Steps of play so far in this run (the frame the ghost shows next).</summary>
    public int PlayStep => _step;

    /// <summary>The ghost being played, or null when there is none.</summary>
    public GhostTrack? Ghost => _best;

    /// <summary>Adds the recorder, its ghost and the success panel's "New best" line to a mission scene.</summary>
    public static BestRun AddTo(World w, RoboTransformControler controller, GameDialogs_220_update dialogs, TimeController timer)
    {
        var host = w.Create("best run");
        var ghost = w.Create(GhostName);
        for (int i = 0; i < FormModels.Templates.Count; i++)
        {
            var copy = w.Instantiate(FormModels.Templates[i], Vector3.Zero, Quaternion.Identity, ghost);
            foreach (var part in copy.SelfAndDescendants())
            {
                // Name lookups find the player's forms and muzzles by name: the ghost's copies never answer them.
                part.Name = GhostName + " " + part.Name;
                foreach (var renderer in part.GetAllInChildren<MeshRenderer>())
                {
                    var c = renderer.Color;
                    renderer.Color = new Color(c.R * GhostTint.R, c.G * GhostTint.G, Math.Min(1f, c.B * GhostTint.B + 0.25f), GhostTint.A);
                    renderer.Transparent = true;
                    renderer.Emission = Math.Max(renderer.Emission, GhostGlow);
                    renderer.Static = false;
                }
            }
            copy.SetActive(false);
        }
        ghost.SetActive(false);
        UiText? line = null;
        if (dialogs.success != null)
        {
            var text = w.Create(NewBestName, dialogs.success);
            text.Add(RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 252), new Vector2(640, 40), new Vector2(0.5f, 0f)));
            line = text.Add(new UiText { Text = "", FontSize = 28, Color = new Color(1f, 0.85f, 0.3f), Align = TextAlign.Center, Bold = true });
        }
        return host.Add(new BestRun { controller = controller, dialogs = dialogs, timer = timer, ghost = ghost, newBestText = line });
    }

    protected override void OnStart()
    {
        _level = GlobalScripts.Of(World).CurrLevelIndex;
        int limit = MissionTable.TimeLimit(_level) is int seconds ? seconds + SpareSeconds : GhostTrack.MaxFrames / 60;
        _recording = new GhostTrack(limit * 60);
        if (ghost != null)
        {
            for (int i = 0; i < _ghostForms.Length; i++)
                _ghostForms[i] = i < ghost.Children.Count ? ghost.Children[i] : null;
        }
        if (dialogs != null) dialogs.Succeeded += OnSucceeded;
        if (GhostSetting.On(World)) _best = LoadGhost();
    }

    protected override void OnDestroyed()
    {
        if (dialogs != null) dialogs.Succeeded -= OnSucceeded;
    }

    private bool Playing => timer != null && timer.Enabled && Time.TimeScale != 0f && dialogs is { diaCalled: false };

    protected override void OnLateUpdate()
    {
        if (!Playing || controller?.current_obj is not { } form) return;
        int index = controller.players.IndexOf(form);
        if (index < 0) return;
        var t = form.Transform;
        _recording!.Add(index, t.Position, t.EulerAngles.Y);
        if (_best != null) ShowGhost(_step);
        _step++;
    }

    private void ShowGhost(int step)
    {
        if (ghost == null || _best == null) return;
        if (step >= _best.Count)
        {
            if (ghost.ActiveSelf) ghost.SetActive(false);
            return;
        }
        if (!ghost.ActiveSelf) ghost.SetActive(true);
        int form = _best.Form(step);
        if (form != _shownForm)
        {
            if (_shownForm >= 0) _ghostForms[_shownForm]?.SetActive(false);
            _ghostForms[form]?.SetActive(true);
            _shownForm = form;
        }
        if (_ghostForms[form] is { } shown)
        {
            shown.Transform.Position = _best.Position(step);
            shown.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _best.Heading(step) * (MathF.PI / 180f));
        }
    }

    private GhostTrack? LoadGhost()
    {
        string path = GhostPath(World, _level);
        if (new FileInfo(path).LinkTarget != null)
        {
            Log.Failure($"Ghost: {path} is a link; no ghost");
            return null;
        }
        var read = LocalFiles.Read(path, GhostTrack.MaxFileBytes);
        if (read.Status == LocalReadStatus.Missing) return null;
        if (!read.Ok)
        {
            Log.Failure("Ghost: " + read.Problem + "; no ghost");
            return null;
        }
        var track = GhostTrack.Decode(read.Bytes, Build, _level, out string problem);
        if (track == null) Log.Failure($"Ghost: {path} is {problem}; no ghost");
        return track;
    }

    private void OnSucceeded()
    {
        if (dialogs == null || _recording == null) return;
        int seconds = dialogs.timeGame;
        if (!BestTimes.Of(World).Record(_level, seconds, out var previous)) return;
        if (previous is { } old && newBestText != null)
            newBestText.Text = "New best! Old best: " + old.Seconds.ToString(CultureInfo.InvariantCulture) + " Sec";
        if (_recording.Count == 0) return;
        string path = GhostPath(World, _level);
        try
        {
            LocalFiles.WriteAtomic(path, _recording.Encode(Build, _level));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Failure($"Ghost: could not write {path}: {ex.Message}");
        }
    }
}
