using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The five forms in their fixed order (robot, car, bike, helicopter, plane). What all of them share
/// is stated once in <see cref="Shared"/>; each form lists only what differs. The transformation
/// sequences, the city scene's builder, the models, the HUD and the controls table read it.
/// </summary>
public static class PlayerForms
{
    /// <summary>The camera's viewpoint while a transformation plays.</summary>
    public static readonly FollowView TransformationView = new(13, 4);

    /// <summary>The follow camera's view behind a form in the street: every form but the bike arrives with it, and a mission starts with it.</summary>
    public static readonly FollowView StreetView = new(25, 10);

    private static readonly PlayerForm Shared = new("", "", ControlScope.None)
    {
        Arrival = StreetView,
        FlightUp = 0.2f,
    };

    public static readonly PlayerForm Robot = Shared with
    {
        Name = "robo",
        FlightForward = 0.001f,
        Title = "Robot",
        Scope = ControlScope.Robot,
        Lift = 2,
        StickSpeed = 20,
        BodySize = new(1.8f, 4f, 1.2f),
        GroundOffset = RobotModel.RootHeight,
    };

    public static readonly PlayerForm Car = Shared with
    {
        Name = "car",
        FlightForward = 0.8f,
        Title = "Car",
        Scope = ControlScope.Car,
        Arrival = new FollowView(15, 8),
        TakeOff = new FollowView(27, 6),
        ModelSize = new(2.0f, 1.5f, 4.5f),
        Motor = new MotorSound("engine", 0.8f, 2.4f, 45f, 0.25f, 0.45f),
    };

    public static readonly PlayerForm Bike = Shared with
    {
        Name = "bike",
        FlightForward = 0.7f,
        FlightUp = 0.3f,
        Title = "Bike",
        Scope = ControlScope.Bike,
        Arrival = null,
        TakeOff = new FollowView(27, 8),
        ModelSize = new(0.8f, 1.3f, 2.3f),
        Motor = new MotorSound("engine", 1.3f, 3.4f, 50f, 0.2f, 0.4f),
    };

    public static readonly PlayerForm Helicopter = Shared with
    {
        Name = "helicopter",
        FlightForward = 0.7f,
        Title = "Helicopter",
        Scope = ControlScope.Helicopter,
        Lift = 24,
        StickSpeed = 30,
        BodySize = new(3f, 3f, 8f),
        BodyCenter = new(0, 0.5f, 0),
        ModelSize = new(3.0f, 3.0f, 8.5f),
        Motor = new MotorSound("rotor", 0.9f, 1.25f, 40f, 0.35f, 0.5f),
    };

    public static readonly PlayerForm Plane = Shared with
    {
        Name = "plane",
        FlightForward = 1.0f,
        Title = "Plane",
        Scope = ControlScope.Plane,
        Arrival = new FollowView(15, 5),
        Lift = 34,
        StickSpeed = 50,
        BodySize = new(9f, 2f, 8f),
        ModelSize = new(9.5f, 2.2f, 9.5f),
        Motor = new MotorSound("jet", 0.8f, 1.35f, 90f, 0.3f, 0.5f),
    };

    /// <summary>The forms by index, in the order of the controller's <c>players</c> list.</summary>
    public static readonly IReadOnlyList<PlayerForm> All = new[] { Robot, Car, Bike, Helicopter, Plane };

    /// <summary>The form called <paramref name="name"/>, or null.</summary>
    public static PlayerForm? ByName(string name)
    {
        // By index: a foreach over the list interface would box its enumerator, and this runs every step.
        for (int i = 0; i < All.Count; i++)
            if (All[i].Name == name) return All[i];
        return null;
    }

    /// <summary>Index of the form called <paramref name="name"/> in <see cref="All"/>, or −1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].Name == name) return i;
        return -1;
    }
}
