using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>The five player forms in their fixed order; every form carries a "rocketnozzle" child at its muzzle, facing +Z.</summary>
public static class FormModels
{
    public const string NozzleName = "rocketnozzle";

    /// <summary>Form names by index.</summary>
    public static readonly IReadOnlyList<string> Names = new string[] { RobotModel.Name, CarModel.Name, BikeModel.Name, HelicopterModel.Name, PlaneModel.Name };

    /// <summary>Form templates by index (robot, car, bike, helicopter, plane).</summary>
    public static IReadOnlyList<Template> Templates { get; } = new[]
    {
        RobotModel.Template, CarModel.Template, BikeModel.Template, HelicopterModel.Template, PlaneModel.Template,
    };

    /// <summary>Height of each form's root above the street when it stands there (the robot's root is at its hips).</summary>
    public static float GroundOffset(string form) => PlayerForms.ByName(form)?.GroundOffset ?? 0f;
}
