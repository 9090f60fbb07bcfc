/*
 * Steers a walker round a closed list of waypoints, one step per update. OnStart copies the
 * children of pathsGiven, if set, into Targets, and OnUpdate moves toward Targets[counter],
 * raising counter on arrival. Before moving it casts a ray ahead and skips the whole step while
 * the hit object bears BlockerName.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>A civilian that walks a loop of waypoints and waits while the blocking object stands in its way.</summary>
public sealed class CharterScript : Component
{
    public const string BlockerName = "pasted__polySurface1";
    private const float LookAhead = 6f;
    private const float ArriveDistance = 0.1f;

    public float speed = 2f;
    public SceneObject? pathsGiven;
    public List<SceneObject> Targets = new();
    public int counter;
    public bool isComplete;
    public Vector3 frontoffSets;
    public bool isCollideWithPoliceCar;

    protected override void OnStart()
    {
        if (pathsGiven != null)
        {
            Targets = new List<SceneObject>(pathsGiven.Children.Count);
            foreach (var child in pathsGiven.Children) Targets.Add(child);
        }
        counter = 0;
    }

    protected override void OnUpdate()
    {
        var origin = Transform.Position + frontoffSets;
        if (World.Physics.Raycast(origin, Transform.Forward, LookAhead, out var hit) && hit.Object.Name == BlockerName)
            return;
        if (isCollideWithPoliceCar || Targets.Count == 0) return;

        var target = Targets[counter].Transform.Position;
        var position = MathUtil.MoveTowards(Transform.Position, target, speed * Time.DeltaTime);
        Transform.Position = position;
        Transform.LookAt(new Vector3(target.X, position.Y, target.Z));

        float distance = Vector3.Distance(position, target);
        if (distance < ArriveDistance && !isComplete)
        {
            // Wrapping takes two updates: arrival at the last waypoint only sets isComplete, and
            // the next unblocked update, still within ArriveDistance, clears it and returns
            // counter to 0. With four waypoints counter runs 0, 1, 2, 3, 0.
            if (counter == Targets.Count - 1) isComplete = true;
            else counter++;
            return;
        }
        if (isComplete && distance < ArriveDistance)
        {
            isComplete = false;
            counter = 0;
        }
    }
}
