using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// The vehicles of the garage's carousel, in its order, and the one the player has chosen: the item at the
/// carousel's centre is stored under "vehicle" and the field level's tractor wears its paint. A value the game does
/// not know, or none, is the red tractor.
/// </summary>
public static class VehicleChoice
{
    /// <summary>The stored values, by carousel item.</summary>
    public static readonly string[] Names = { "tractor", "blue tractor", "green tractor", "yellow tractor" };

    /// <summary>What the garage's label says, by carousel item.</summary>
    public static readonly string[] Labels = { "Red tractor", "Blue tractor", "Green tractor", "Yellow tractor" };

    /// <summary>Body paint and its shade, by carousel item.</summary>
    public static readonly (Color paint, Color shade)[] Paints =
    {
        (Art.Palette.TractorBody, Color.Hex("#B02A23")),
        (Color.Hex("#2F6FD6"), Color.Hex("#2556A8")),
        (Color.Hex("#3A9A3A"), Color.Hex("#2D7A2D")),
        (Color.Hex("#F2B01E"), Color.Hex("#C48C12")),
    };

    /// <summary>The carousel item of a stored value; unknown or empty is the red tractor (0).</summary>
    public static int Index(string? stored)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == stored) return i;
        return 0;
    }

    /// <summary>The chosen item as stored now.</summary>
    public static int Chosen => Index(Preferences.GetString(Keys.Vehicle));

    /// <summary>Stores the item at the carousel's centre; an index outside the carousel stores nothing.</summary>
    public static void Choose(int index)
    {
        if ((uint)index < (uint)Names.Length) Preferences.SetString(Keys.Vehicle, Names[index]);
    }

    /// <summary>Repaints a tractor body drawn in the red paint with an item's paint (vertex colours; the rest stays).</summary>
    public static void Repaint(Mesh body, int index)
    {
        if ((uint)index >= (uint)Paints.Length || index == 0) return;
        Color32 red = Paints[0].paint, redShade = Paints[0].shade;
        Color32 paint = Paints[index].paint, shade = Paints[index].shade;
        var colors = body.Colors;
        for (int i = 0; i < colors.Length; i++)
        {
            if (Same(colors[i], red)) colors[i] = paint;
            else if (Same(colors[i], redShade)) colors[i] = shade;
        }
        body.Colors = colors;
    }

    private static bool Same(Color32 a, Color32 b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}

/// <summary>Gives the field level's tractor the chosen vehicle's paint when the level starts.</summary>
public sealed class VehiclePaint : Behaviour
{
    /// <summary>The tractor body's renderer (its own mesh, built for this level).</summary>
    public MeshRenderer? body;

    /// <summary>The item whose paint it wears (read from the store at start-up).</summary>
    public int painted { get; private set; }

    /// <summary>Start-up: reads the stored choice once; the level keeps that paint until it is left.</summary>
    protected override void OnStartup()
    {
        painted = VehicleChoice.Chosen;
        if (body?.Mesh != null) VehicleChoice.Repaint(body.Mesh, painted);
    }
}
