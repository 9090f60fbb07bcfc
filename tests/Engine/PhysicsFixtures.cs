/*
 * Builds the floor, boxes and balls used by the physics tests, and records the contacts they
 * receive. An object made without a RigidBody is static; passing one makes it a moving or
 * kinematic body, and the caller keeps that reference to steer it.
 */
using System.Numerics;

namespace Shiftbot.Engine.Tests;

/// <summary>Small scene pieces for physics tests.</summary>
internal static class PhysicsFixtures
{
    /// <summary>A static floor whose top is at y = 0.</summary>
    public static SceneObject Floor(World w, float size = 40f, string name = "floor")
    {
        var floor = w.Create(name);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add(new BoxCollider { Size = new Vector3(size, 1, size) });
        return floor;
    }

    /// <summary>
    /// The position is the centre and the size gives full edge lengths, one unit each when null.
    /// </summary>
    public static SceneObject Box(World w, string name, Vector3 position, Vector3? size = null, RigidBody? body = null)
    {
        var obj = w.Create(name);
        obj.Transform.Position = position;
        obj.Add(new BoxCollider { Size = size ?? Vector3.One });
        if (body != null) obj.Add(body);
        return obj;
    }

    public static SceneObject Ball(World w, string name, Vector3 position, float radius, RigidBody? body = null)
    {
        var obj = w.Create(name);
        obj.Transform.Position = position;
        obj.Add(new SphereCollider { Radius = radius });
        if (body != null) obj.Add(body);
        return obj;
    }

    /// <summary>Records every contact it receives.</summary>
    public sealed class ContactLog : Component
    {
        public readonly List<Contact> Contacts = new();
        public Action<Contact>? OnContact;

        protected internal override void OnContactBegin(Contact contact)
        {
            // Stored before the hook runs, so the contact is on record even if the hook throws or
            // destroys the object.
            Contacts.Add(contact);
            OnContact?.Invoke(contact);
        }
    }
}
