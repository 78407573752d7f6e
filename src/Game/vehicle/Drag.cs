using System.Numerics;
using SixFields.Engine;

namespace SixFields.Game;

/// <summary>Drag and drop of crop and produce icons.</summary>
public partial class Drag : Behaviour
{
    /// <summary>Where the dragged icon returns on release.</summary>
    public static Vector2 setPosOnUP { get => RunState.Current.setPosOnUP; set => RunState.Current.setPosOnUP = value; }
}
