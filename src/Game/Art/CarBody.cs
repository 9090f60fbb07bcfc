using System.Numerics;
using Shiftbot.Engine;
using static Shiftbot.Game.Art.Palette;

namespace Shiftbot.Game.Art;

/// <summary>Body shapes of the road cars (traffic and police): sizes, axles and the painted shell.</summary>
public enum CarBodyType { Sedan, Hatchback, Van }

/// <summary>Geometry of one body type; the shell is built in a given paint.</summary>
public sealed record CarBody(CarBodyType Type, float Length, float Width, float Height, float WheelRadius, float FrontAxle, float RearAxle)
{
    public static readonly CarBody Sedan = new(CarBodyType.Sedan, 4.4f, 1.9f, 1.5f, 0.36f, 1.35f, -1.35f);
    public static readonly CarBody Hatchback = new(CarBodyType.Hatchback, 3.7f, 1.8f, 1.55f, 0.34f, 1.15f, -1.1f);
    public static readonly CarBody Van = new(CarBodyType.Van, 4.9f, 2.0f, 2.25f, 0.4f, 1.6f, -1.55f);

    public static CarBody Of(CarBodyType type) => type switch
    {
        CarBodyType.Hatchback => Hatchback,
        CarBodyType.Van => Van,
        _ => Sedan,
    };

    public Vector3 Size => new(Width, Height, Length);

    /// <summary>Adds the shell (paint, glass, bumpers, lamps as plain colours) to <paramref name="b"/>.</summary>
    public void Shell(MeshBuilder b, Color paint) => Shell(b, paint, sideTrims: true);

    /// <summary>The shell for the distance: the same body without the thin side trims.</summary>
    public void FarShell(MeshBuilder b, Color paint) => Shell(b, paint, sideTrims: false);

    private void Shell(MeshBuilder b, Color paint, bool sideTrims)
    {
        float hl = Length / 2f, hw = Width / 2f;
        float sill = WheelRadius * 0.9f;
        switch (Type)
        {
            case CarBodyType.Van:
                b.Box(new(0, sill + 0.85f, -0.25f), new(Width, 1.7f, Length - 0.5f), paint);
                b.Box(new(0, sill + 0.4f, hl - 0.4f), new(Width - 0.05f, 0.8f, 0.8f), paint);
                b.Box(new(0, sill + 1.15f, hl - 0.52f), new(Width - 0.1f, 0.62f, 0.06f), Glass, ModelKit.Euler(-25, 0, 0));
                b.Box(new(-hw - 0.005f, sill + 1.25f, hl - 1.2f), new(0.02f, 0.5f, 0.9f), Glass);
                b.Box(new(hw + 0.005f, sill + 1.25f, hl - 1.2f), new(0.02f, 0.5f, 0.9f), Glass);
                b.Box(new(0, sill + 1.72f, -0.3f), new(Width - 0.3f, 0.06f, Length - 1.6f), Chrome);
                break;
            case CarBodyType.Hatchback:
                b.Box(new(0, sill + 0.3f, 0), new(Width, 0.6f, Length), paint);
                b.Box(new(0, sill + 0.84f, -0.35f), new(Width - 0.2f, 0.5f, Length - 1.4f), Glass);
                b.Box(new(0, sill + 1.12f, -0.4f), new(Width - 0.3f, 0.07f, Length - 1.6f), paint);
                b.Box(new(0, sill + 0.62f, hl - 0.5f), new(Width - 0.1f, 0.08f, 1.0f), paint);
                break;
            default:
                b.Box(new(0, sill + 0.3f, 0), new(Width, 0.6f, Length), paint);
                b.Box(new(0, sill + 0.84f, -0.2f), new(Width - 0.25f, 0.5f, 2.0f), Glass);
                b.Box(new(0, sill + 1.12f, -0.25f), new(Width - 0.35f, 0.07f, 1.6f), paint);
                b.Box(new(0, sill + 0.62f, hl - 0.6f), new(Width - 0.1f, 0.06f, 1.2f), paint);
                b.Box(new(0, sill + 0.62f, -hl + 0.45f), new(Width - 0.1f, 0.06f, 0.9f), paint);
                break;
        }
        b.Box(new(0, sill + 0.05f, hl + 0.02f), new(Width + 0.04f, 0.2f, 0.12f), Trim);
        b.Box(new(0, sill + 0.05f, -hl - 0.02f), new(Width + 0.04f, 0.2f, 0.12f), Trim);
        if (!sideTrims) return;
        b.Box(new(-hw - 0.02f, sill + 0.1f, 0), new(0.05f, 0.1f, Length * 0.5f), Trim);
        b.Box(new(hw + 0.02f, sill + 0.1f, 0), new(0.05f, 0.1f, Length * 0.5f), Trim);
    }

    /// <summary>Head and tail lamps, for a glowing mesh of their own.</summary>
    public void Lamps(MeshBuilder b)
    {
        float hl = Length / 2f, hw = Width / 2f, y = WheelRadius * 0.9f + 0.42f;
        b.Box(new(-hw + 0.3f, y, hl + 0.01f), new(0.38f, 0.14f, 0.04f), Headlight);
        b.Box(new(hw - 0.3f, y, hl + 0.01f), new(0.38f, 0.14f, 0.04f), Headlight);
        b.Box(new(-hw + 0.25f, y + 0.05f, -hl - 0.01f), new(0.3f, 0.14f, 0.04f), Taillight);
        b.Box(new(hw - 0.25f, y + 0.05f, -hl - 0.01f), new(0.3f, 0.14f, 0.04f), Taillight);
    }

    /// <summary>An axle with a wheel at each side; the whole object turns about X.</summary>
    public void Axle(MeshBuilder b)
    {
        float x = Width / 2f - 0.12f;
        ModelKit.Wheel(b, new(-x, 0, 0), WheelRadius, 0.26f, Chrome);
        ModelKit.Wheel(b, new(x, 0, 0), WheelRadius, 0.26f, Chrome);
    }

    /// <summary>The axle for the distance: wheels with fewer sides and no spokes.</summary>
    public void FarAxle(MeshBuilder b)
    {
        float x = Width / 2f - 0.12f;
        ModelKit.FarWheel(b, new(-x, 0, 0), WheelRadius, 0.26f, Chrome);
        ModelKit.FarWheel(b, new(x, 0, 0), WheelRadius, 0.26f, Chrome);
    }

    /// <summary>Builds the lamps, the two axles with their wheel spin and a box collider on <paramref name="root"/>.</summary>
    internal void Rig(SceneObject root, Mesh lamps, Mesh axle)
    {
        ModelKit.Part(root, "lights", Vector3.Zero, lamps, 1f);
        var spin = new WheelSpin { Radius = WheelRadius };
        spin.Wheels.Add(ModelKit.Part(root, "axle_front", new(0, WheelRadius, FrontAxle), axle).Transform);
        spin.Wheels.Add(ModelKit.Part(root, "axle_rear", new(0, WheelRadius, RearAxle), axle).Transform);
        root.Add(spin);
        root.Add(new BoxCollider { Size = Size, Center = new(0, Height / 2f, 0) });
    }
}
