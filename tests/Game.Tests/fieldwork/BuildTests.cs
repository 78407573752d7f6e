using System.Reflection;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Fieldwork;

/// <summary>What the scene builders hand over: the field controller's objects, and what each build makes afresh.</summary>
public class BuildTests
{
    /// <summary>Each object field of the field controller and the name of the object the build must put there.</summary>
    private static Dictionary<string, string> ControllerWiring()
    {
        var s = FieldSlots.All;
        var wiring = new Dictionary<string, string>
        {
            ["plowTool"] = "plowTool", ["seedingTool"] = "seedingTool", ["tractor"] = "tractor", ["harvester"] = "harvester",
            ["tractorwheel1"] = "tractorwheel1", ["tractorwheel2"] = "tractorwheel2",
            ["tractorwheel3"] = "tractorwheel3", ["tractorwheel4"] = "tractorwheel4",
            ["airfcraftControl"] = FieldLevelScene.AircraftControlName, ["arrowControl"] = FieldLevelScene.ArrowControlName,
            ["wateringButton"] = FieldLevelScene.WateringButtonName, ["mainPanel"] = FieldLevelScene.HudMainPanel,
            ["instruction"] = FieldLevelScene.InstructionName, ["instructionToTap"] = FieldLevelScene.InstructionToTapName, ["ploughLabel"] = "label",
            ["levelComplete"] = "LevelComplete", ["loadingPanel"] = "loadingPanel", ["fadeInPanel"] = "fadeInPanel",
            ["stars"] = "stars", ["stars1"] = "stars1",
            ["SellingPoint"] = "SellingPoint", ["DustParticles"] = "DustParticles", ["arrow"] = "arrow", ["carsPakage"] = "carsPakage",
        };
        // The planes by slot: wheat, corn, rice, pumpkin, then "sugarCane" for slot 5 and cabbage for slot 6.
        string[] crops = { "wheatPlane", "cornPlane", "ricePlane", "pumpkinPlane", "sugarCanePlane", "cabbagePlane" };
        string[] watering = { "wheatWPlane", "cornWPlane", "riceWPlane", "pumpkinWPlane", "sugarWCanePlane", "cabbageWPlane" };
        for (int i = 0; i < 6; i++)
        {
            wiring[crops[i]] = s[i].CropPlane;
            wiring[watering[i]] = s[i].WateringPlane;
        }
        return wiring;
    }

    [Fact]
    public void The_field_build_sets_every_object_the_controller_switches_to_the_right_object()
    {
        using var level = new FieldLevel("field1", Stage.Planted);
        var expected = ControllerWiring();
        var wrong = new List<string>();
        foreach (var f in typeof(ColliderDetectionForMesh).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType != typeof(SceneObject) && f.FieldType != typeof(UIText)) continue;
            var value = f.GetValue(level.C);
            var o = value as SceneObject ?? (value as UIText)?.SceneObject;
            if (!expected.TryGetValue(f.Name, out var name)) wrong.Add($"{f.Name}: not known to this test");
            else if (o?.Name != name) wrong.Add($"{f.Name}: {o?.Name ?? "null"} instead of {name}");
        }
        Assert.Empty(wrong);
        Assert.Same(level.Fx.Find("fieldGuide").Get<FieldGuide>(), level.C.guide);

        // The watering button turns on the selected slot's spray: one per slot, in slot order.
        var sprays = level.Fx.Find("buttons").Get<buttons>()!.wateringObjects;
        Assert.Equal(FieldSlots.All.Select(s => s.WateringPlane), sprays.Select(o => o?.Parent?.Name));
    }

    public static TheoryData<string, int, Func<object?>> MadePerBuild() => new()
    {
        { "fence surface", GameScenes.FieldLevel, () => SceneObject.Find("fenceWest")!.Get<BoxCollider>()!.Material },
        { "penguin surface", GameScenes.FieldLevel, () => SceneObject.Find("penguin")!.FindChild("head")!.Get<SphereCollider>()!.Material },
        { "crate debris surface", GameScenes.FieldLevel, () => Template("crateBreakable").physicsMat },
        { "snowman debris surface", GameScenes.FieldLevel, () => Template("snowmanBreakable").physicsMat },
        { "menu wheat", GameScenes.MainMenu, () => SceneObject.Find("menu pieces")!.FindChild("wheat")!.Get<SpriteRenderer>()!.Collection },
    };

    private static exploder Template(string name) => SceneObject.Find("Props")!.FindChild("propTemplates/" + name)!.Get<exploder>()!;

    // A surface or a picture kept from one build to the next would outlive its run, and a change to it would reach every later load.
    [Theory]
    [MemberData(nameof(MadePerBuild))]
    public void A_scene_build_shares_no_surface_or_picture_with_the_build_before(string what, int scene, Func<object?> get)
    {
        using var f = new GameFixture(scene);
        var first = get();
        f.Runtime.LoadNow(scene);
        var second = get();
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.False(ReferenceEquals(first, second), what + " is the same object in both builds");
    }
    /// <summary>
    /// The window's fast drawing works out the fog at a triangle's corners and blends it across, so the surfaces a
    /// player drives past must come in pieces short enough for that blend to follow the distance: a road in one
    /// long quad showed fog in its middle, right in front of the camera.
    /// </summary>
    [Fact]
    public void The_ground_and_roads_come_in_pieces_short_enough_for_fog_blended_from_corners()
    {
        using var level = new FieldLevel("field1", Stage.Planted);
        var checkedNames = new List<string>();
        foreach (var r in level.Fx.Runtime.Rendering.Renderers)
        {
            if (r is not MeshRenderer { Mesh: { } mesh } mr) continue;
            string name = mr.SceneObject.Name;
            if (name != "Ground" && !name.StartsWith("road", StringComparison.Ordinal)) continue;
            var world = mr.Transform.LocalToWorld;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            float longest = 0;
            for (int k = 0; k < t.Length; k += 3)
                for (int e = 0; e < 3; e++)
                {
                    var a = System.Numerics.Vector3.Transform(v[t[k + e]], world);
                    var b = System.Numerics.Vector3.Transform(v[t[k + (e + 1) % 3]], world);
                    longest = MathF.Max(longest, System.Numerics.Vector3.Distance(a, b));
                }
            Assert.True(longest <= (name == "Ground" ? 80f : 14f), $"{name}: an edge of {longest:F0} m");
            checkedNames.Add(name);
        }
        Assert.Contains("Ground", checkedNames);
        Assert.Contains("roadAcross", checkedNames);
        Assert.Contains("roadToField", checkedNames);
    }
}
