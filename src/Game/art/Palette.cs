/*
 * Holds the shared colours as read-only values, parsed from hex strings when the class is first
 * initialised, together with two panel measurements. MenuArt paints its sky, soil and wheat from
 * them, and PropsArt takes the water, the reed stalks and the hint arrow from here while keeping
 * its own prop colours. Changing a value therefore recolours every drawing that reads it.
 */
using SixFields.Engine.Rendering;

namespace SixFields.Game.Art;

/// <summary>The game's colours, in one place so every scene agrees.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.Hex("#7EC8F0");
    public static readonly Color SkyHorizon = Color.Hex("#D8F0FF");
    public static readonly Color Grass = Color.Hex("#6DBE45");
    public static readonly Color GrassShade = Color.Hex("#4E9A2F");
    /// <summary>
    /// The menu's soil texture uses this both as its fill and as one end of its noise, with Furrow
    /// as the other end and the stripe colour. The two need enough contrast for the furrows to
    /// show.
    /// </summary>
    public static readonly Color Soil = Color.Hex("#8A5A3B");
    public static readonly Color Furrow = Color.Hex("#6E4529");
    public static readonly Color WetSoil = Color.Hex("#5E3B25");
    public static readonly Color Road = Color.Hex("#C9A46A");
    /// <summary>
    /// PropsArt shades this to 85% and 115% for the pond's ripples and also uses it for the splash
    /// drops.
    /// </summary>
    public static readonly Color Water = Color.Hex("#3FA9E0");

    public static readonly Color Wheat = Color.Hex("#E8C547");
    public static readonly Color Corn = Color.Hex("#F2D22E");
    public static readonly Color Stalk = Color.Hex("#4F8F2F");
    public static readonly Color Rice = Color.Hex("#B8D86B");
    public static readonly Color Pumpkin = Color.Hex("#F08A24");
    public static readonly Color Sunflower = Color.Hex("#FFD400");
    public static readonly Color SunflowerHeart = Color.Hex("#5A3A1A");
    public static readonly Color Cabbage = Color.Hex("#8CCB5E");
    public static readonly Color Sugarcane = Color.Hex("#9BC53D");

    public static readonly Color TractorBody = Color.Hex("#D6342C");
    public static readonly Color Tyre = Color.Hex("#2B2B2B");
    public static readonly Color CabGlass = Color.Hex("#F4F4F4");
    public static readonly Color Harvester = Color.Hex("#F2B01E");
    public static readonly Color HarvesterHeader = Color.Hex("#3A3A3A");
    public static readonly Color HeadLight = Color.Hex("#FFF6C8");
    public static readonly Color BrakeLight = Color.Hex("#FF2A2A");
    public static readonly Color Indicator = Color.Hex("#FFA500");

    public static readonly Color Panel = Color.Hex("#FFF7E6");
    public static readonly Color PanelOutline = Color.Hex("#7A4E2D");
    /// <summary>
    /// Black at 20% opacity, so it darkens what lies behind it only when drawn with alpha blending.
    /// </summary>
    public static readonly Color Shadow = new(0, 0, 0, 0.2f);
    public static readonly Color Primary = Color.Hex("#4CAF50");
    public static readonly Color Secondary = Color.Hex("#F0A030");
    public static readonly Color Danger = Color.Hex("#E05040");
    public static readonly Color Text = Color.Hex("#3B2A1A");
    public static readonly Color Coin = Color.Hex("#FFC83D");
    public static readonly Color CoinRim = Color.Hex("#C8901A");

    /// <summary>Panel corner radius and outline at the 1280 × 720 reference.</summary>
    public const float PanelRadius = 16f, PanelOutlineWidth = 3f;
}
