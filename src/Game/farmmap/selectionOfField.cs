using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The farm map: field buttons by stage, locks, hints, field selection and planting.</summary>
public partial class selectionOfField : Behaviour
{
    /// <summary>The field slot chosen on the farm map ("" until one is touched); lives for the whole run.</summary>
    public static string field { get => RunState.Current.field; set => RunState.Current.field = value; }
}
