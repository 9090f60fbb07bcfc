using Shiftbot.Engine;

namespace Shiftbot.Game.Showcase;

/// <summary>
/// The showcase's buttons: pauses and resumes the cube swarm, steps through the times of day
/// (kept in the stored key "DemoMood"), and hides or shows the panel on the back key.
/// </summary>
public sealed class DemoController : Component
{
    public const string MoodKey = "DemoMood";

    public List<CubeMover> Cubes { get; } = new();
    public List<Light> Lamps { get; } = new();
    public SceneObject? Panel { get; set; }
    public UiText? Status { get; set; }
    public UiText? ToggleLabel { get; set; }

    public bool CubesMoving { get; private set; } = true;
    public int Mood { get; private set; }
    public int MoodChanges { get; private set; }

    protected override void OnStart()
    {
        Apply(World.Keys.GetInt(MoodKey, 0));
    }

    protected override void OnUpdate()
    {
        if (World.Input.BackWentDown && Panel != null) Panel.SetActive(!Panel.ActiveSelf);
    }

    public void ToggleCubes()
    {
        CubesMoving = !CubesMoving;
        foreach (var cube in Cubes) cube.Enabled = CubesMoving;
        Refresh();
    }

    public void NextMood() => SetMood(Mood + 1);

    /// <summary>Switches to a time of day by index (wrapping around the list) and remembers it.</summary>
    public void SetMood(int index)
    {
        Apply(index);
        MoodChanges++;
        World.Keys.SetInt(MoodKey, Mood);
    }

    private void Apply(int index)
    {
        int count = DemoMood.All.Count;
        Mood = ((index % count) + count) % count;
        var mood = DemoMood.All[Mood];
        mood.ApplyTo(World.Lighting);
        foreach (var lamp in Lamps) lamp.Intensity = mood.LampIntensity;
        Refresh();
    }

    private void Refresh()
    {
        if (Status != null) Status.Text = $"Light: {DemoMood.All[Mood].Name}, cubes {(CubesMoving ? "moving" : "paused")}";
        if (ToggleLabel != null) ToggleLabel.Text = CubesMoving ? "Pause cubes" : "Move cubes";
    }
}
