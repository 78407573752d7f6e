namespace SixFields.Game;

/// <summary>The names by which puddles, pads and obstacles recognise the vehicle's colliders.</summary>
public static class vehicleParts
{
    public const string LeftBack = "colLB", LeftFront = "colLF", RightBack = "colRB", RightFront = "colRF";
    public const string Body = "colBody", Suspension = "colSuspension";

    /// <summary>One of the four tyre spheres.</summary>
    public static bool IsTyre(string name) =>
        name == LeftBack || name == LeftFront || name == RightBack || name == RightFront;
}
