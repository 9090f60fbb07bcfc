/*
 * Turns a traffic car into wreck parts that remove themselves. A contact with an object tagged
 * TrafficCar and a direct call to show_damgaecar both end in DestroyCar, which raises the shared
 * hit count, hides the car, reports its position and then spawns the effects. Both templates are
 * optional: without them the car is still counted, hidden and reported.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.Robot;

/// <summary>Counts and destroys a traffic car: on a rocket's contact, or when the weapon kit has used up the car's hit points.</summary>
public sealed class RocketColisionChecker : Component, ICarDestroyedListener
{
    public const float WreckPartLifetime = 2f;

    public Template? bulletCarExplosion;
    public Template? dummyCar;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag != "TrafficCar") return;
        DestroyCar(contact.Other);
    }

    public void show_damgaecar(SceneObject colinfo) => DestroyCar(colinfo);

    private void DestroyCar(SceneObject car)
    {
        RoboTransformControler.carshitcount += 1;
        car.SetActive(false);
        var position = car.Transform.Position;
        CarHits.Report(position);
        if (bulletCarExplosion != null) Instantiate(bulletCarExplosion, position, Quaternion.Identity);
        if (dummyCar == null) return;
        var wreck = Instantiate(dummyCar, position, car.Transform.Rotation);
        // The list is taken before the loop, because detaching parts changes the very tree being
        // walked.
        var parts = wreck.SelfAndDescendants().ToList();
        foreach (var part in parts)
        {
            part.SetParent(null);
            if (!part.Has<Collider>())
            {
                var renderer = part.Get<MeshRenderer>();
                // A mesh measuring 2 by 0.05 by 1 gets a box of 2 by 0.2 by 1, so flat parts keep
                // some thickness; a part without a mesh gets a 0.5 cube.
                var size = renderer?.Mesh is { } mesh ? Vector3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.2f)) : new Vector3(0.5f);
                part.Add(new BoxCollider { Size = size, Center = renderer?.Mesh is { } m ? (m.BoundsMax + m.BoundsMin) / 2 : Vector3.Zero });
            }
            var body = part.Get<RigidBody>() ?? part.Add<RigidBody>();
            body.AddImpulse(new Vector3(World.Random.Range(-10f, 10f), World.Random.Range(0f, 10f), World.Random.Range(-10f, 10f)));
            // The parts no longer share a parent, so each needs its own timed removal.
            Destroy(part, WreckPartLifetime);
        }
    }
}
