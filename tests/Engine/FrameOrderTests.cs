using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnCreated() => Events.Add("created");
        protected internal override void OnShown() => Events.Add("shown");
        protected internal override void OnStart()
        {
            Events.Add("start");
            Invoke(() => Events.Add("delayed0"), 0f);
        }
        protected internal override void OnUpdate() => Events.Add("update");
        protected internal override void OnLateUpdate() => Events.Add("late");
        protected internal override void OnGui() => Events.Add("gui");
        protected internal override void OnHidden() => Events.Add("hidden");
        protected internal override void OnDestroyed() => Events.Add("destroyed");
    }

    [Fact]
    public void FirstFrameRunsMomentsInContractOrder()
    {
        using var t = new TempWorld();
        Recorder? r = null;
        t.World.Scenes.Register("s", w => r = w.Create("a").Add<Recorder>());
        t.World.Scenes.Load("s");
        Assert.Null(r);
        t.Frames(1);
        Assert.Equal(new[] { "created", "shown", "start", "update", "delayed0", "late", "gui" }, r!.Events);
        t.World.Destroy(r.SceneObject);
        t.Frames(1);
        Assert.Equal(new[] { "update", "late", "gui", "hidden", "destroyed" }, r.Events.Skip(7));
    }
}
