using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

/// <summary>Records moments as "id.moment" into a shared list, with hooks to act inside a moment.</summary>
public class Probe : Component
{
    public List<string> Into = new();
    public string Id = "p";
    public Action<Probe>? OnStartDo, OnUpdateDo, OnLateDo, OnGuiDo;

    private void Rec(string moment) => Into.Add(Id + "." + moment);

    protected internal override void OnCreated() => Rec("created");
    protected internal override void OnShown() => Rec("shown");
    protected internal override void OnStart() { Rec("start"); OnStartDo?.Invoke(this); }
    protected internal override void OnUpdate() { Rec("update"); OnUpdateDo?.Invoke(this); }
    protected internal override void OnLateUpdate() { Rec("late"); OnLateDo?.Invoke(this); }
    protected internal override void OnGui() { Rec("gui"); OnGuiDo?.Invoke(this); }
    protected internal override void OnHidden() => Rec("hidden");
    protected internal override void OnDestroyed() => Rec("destroyed");
    protected internal override void OnAppPause(bool paused) => Rec(paused ? "paused" : "resumed");
    protected internal override void OnAppQuit() => Rec("quit");
}

/// <summary>A component with no moments of its own, for finding and bookkeeping tests.</summary>
public class Marker : Component { }

public sealed class SubMarker : Marker { }
