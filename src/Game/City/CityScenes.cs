using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.City;

/// <summary>Scenes that show the cities themselves.</summary>
public static class CityScenes
{
    /// <summary>
    /// A look preview of a city: the camera circles high over a street where the five forms stand
    /// in a row beside the transformation robot, with traffic cruising by, a police car and
    /// civilians, and a small show of walking, flying, firing, unfolding and an explosion.
    /// </summary>
    public static CityLayout BuildPreview(World world, CityStyle style)
    {
        var city = CityBuilder.BuildEnvironment(world, style);
        var grid = city.Grid;
        // a crossing near the southern edge, among low buildings, looking north at the skyline
        int i = grid.BlocksX / 2, j = Math.Min(1, grid.BlocksZ);
        var crossing = grid.Intersection(i, j);
        float street = grid.StreetHeight;
        float z0 = crossing.Z + grid.RoadWidth / 2f + 12f;
        var showcase = world.Create("Showcase");

        var forms = new List<SceneObject>();
        var lift = new[] { FormModels.GroundOffset(RobotModel.Name), 0f, 0f, 1.6f, 1.55f };
        for (int k = 0; k < FormModels.Templates.Count; k++)
        {
            var at = new Vector3(crossing.X, street + lift[k], z0 + k * 14f);
            forms.Add(world.Instantiate(FormModels.Templates[k], at, Quaternion.Identity, showcase));
        }
        var bigRobot = world.Instantiate(TransformationRobotModel.Template,
            new Vector3(crossing.X, street + RobotModel.RootHeight, z0 + 5 * 14f + 2f), MathUtil.Euler(0, 180, 0), showcase);
        var burst = world.Instantiate(TransformBurstModel.Template, bigRobot.Transform.Position + new Vector3(0, 8, 0), Quaternion.Identity, showcase);
        world.Instantiate(PoliceCarModel.Template, new Vector3(crossing.X + grid.RoadWidth / 2f - 1.25f, street, z0 - 4f), Quaternion.Identity, showcase);

        // traffic cruises the cross street, clear of the row of forms
        int spawned = 0;
        foreach (var spawn in city.TrafficSpawns)
        {
            if (MathF.Abs(spawn.Position.X - crossing.X) < grid.RoadWidth) continue;
            if (Vector3.Distance(spawn.Position, crossing) > grid.BlockSize * 1.2f) continue;
            var car = world.Instantiate(city.TrafficTemplates[spawned % city.TrafficTemplates.Count], spawn.Position, spawn.Rotation, showcase);
            car.Add(new PreviewCruise { Speed = 7f + spawned % 3 * 2f, Distance = grid.BlockSize * 1.5f });
            if (++spawned == 8) break;
        }

        float sidewalkX = crossing.X + grid.RoadWidth / 2f + 2.5f;
        var path = world.Create("showcasepath", showcase);
        float walkY = street + CityBuilder.SidewalkHeight;
        world.Create("waypoint_0", path).Transform.Position = new Vector3(sidewalkX, walkY, z0 - 6f);
        world.Create("waypoint_1", path).Transform.Position = new Vector3(sidewalkX, walkY, z0 + 70f);
        for (int k = 0; k < 3; k++)
        {
            var walker = world.Instantiate(CivilianModel.Templates[k + 2], new Vector3(sidewalkX - 0.6f * k, walkY, z0 + 10f + 18f * k), Quaternion.Identity, showcase);
            walker.Add(new CharterScript { speed = 1.3f + 0.15f * k, pathsGiven = path, frontoffSets = new Vector3(0, 1, 0) });
        }

        var centre = new Vector3(crossing.X, street + 4f, z0 + 36f);
        var camera = world.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.Add(new Camera { FieldOfView = 55f, Far = 1500f });
        camera.Add(new OrbitCamera { Centre = centre, Radius = 90f, Height = 75f, DegreesPerSecond = 5f, Bearing = 200f });

        showcase.Add(new PreviewDirector
        {
            Robot = forms[0].Get<Animator>(),
            TransformationRobot = bigRobot.Get<Animator>(),
            Burst = burst,
            BlastPoint = new Vector3(crossing.X - grid.LaneOffset - 1f, street, z0 + 20f),
        });
        return city;
    }
}
