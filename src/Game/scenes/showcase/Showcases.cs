using Shiftbot.Engine;

namespace Shiftbot.Game.Scenes.Showcase;

/// <summary>The showcase scenes, one per engine feature worth seeing, opened by name with <c>--scene NAME</c>.</summary>
public static class Showcases
{
    public static IReadOnlyList<(string Name, Action<World> Build)> All { get; } =
    [
        ("Demo", DemoScene.Build),
    ];
}
