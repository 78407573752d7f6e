using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The music object that plays on across scenes.</summary>
public partial class BgSoundController : Behaviour
{
    /// <summary>The first music object that started; later copies remove themselves.</summary>
    public static BgSoundController? instance;
}
