using Shiftbot.Engine;
using Shiftbot.Game.City;

namespace Shiftbot.Game.Showcase;

/// <summary>The showcase scenes, one per engine feature worth seeing, opened by name with <c>--scene NAME</c>.</summary>
public static class Showcases
{
    public static IReadOnlyList<(string Name, Action<World> Build)> All { get; } =
    [
        ("Demo", DemoScene.Build),
        ("CityLook1", w => CityScenes.BuildPreview(w, CityStyle.Downtown)),
        ("CityLook2", w => CityScenes.BuildPreview(w, CityStyle.Harbour)),
    ];
}
