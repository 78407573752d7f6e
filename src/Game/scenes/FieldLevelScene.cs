using SixFields.Engine;

namespace SixFields.Game;

/// <summary>
/// Scene 2, the field level, for all six slots. The build runs in a fixed order and hands one
/// <see cref="FieldLevelContext"/> through the parts: the vehicle (FieldLevelScene.Vehicle.cs), the field and
/// pieces (this file), the HUD (FieldLevelScene.Hud.cs), the level-complete panel (FieldLevelScene.Panel.cs)
/// and the roadside props (FieldLevelScene.Props.cs).
/// </summary>
public static partial class FieldLevelScene
{
    public static void Build(Runtime rt)
    {
        var ctx = new FieldLevelContext { Runtime = rt, Root = SceneObject.Create("FieldLevel") };
        BuildVehicle(ctx);
        BuildHud(ctx);
        BuildPanel(ctx);
        BuildProps(ctx);
    }

    /// <summary>The tractor and harvester under one vehicle controller, the "Plough" implement, the follow camera.</summary>
    static partial void BuildVehicle(FieldLevelContext ctx);

    /// <summary>Pause, plough button, instruction texts, steering control sets, watering button.</summary>
    static partial void BuildHud(FieldLevelContext ctx);

    /// <summary>The level-complete panel and the in-level store panel.</summary>
    static partial void BuildPanel(FieldLevelContext ctx);

    /// <summary>Houses, animals, breakable props along the road.</summary>
    static partial void BuildProps(FieldLevelContext ctx);
}

/// <summary>What the parts of the field-level build hand each other.</summary>
public sealed class FieldLevelContext
{
    public required Runtime Runtime { get; init; }
    public required SceneObject Root { get; init; }

    // Filled by the vehicle part.
    public SceneObject? Vehicle;
    public SceneObject? Plough;
    public SceneObject? Tractor;
    public SceneObject? Harvester;
    public SceneObject[] TractorWheels = Array.Empty<SceneObject>();
    public SceneObject? PlowTool;
    public SceneObject? SeedingTool;
    public SceneObject? LevelCamera;

    // Filled by the HUD part.
    public SceneObject? Canvas;
    public SceneObject? MainPanel;
    public SceneObject? ArrowControl;
    public SceneObject? AircraftControl;
    public SceneObject? WateringButton;
    public SceneObject? Instruction;
    public SceneObject? InstructionToTap;
    public buttons? Buttons;

    // Filled by the panel part.
    public SceneObject? LevelComplete;
    public SceneObject? StorePanel;

    // Filled by the field part.
    public ColliderDetectionForMesh? Controller;
}
