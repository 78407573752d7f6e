using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The music object that plays on across scenes.</summary>
public partial class BgSoundController : Behaviour
{
    /// <summary>The first music object that started; later copies remove themselves.</summary>
    public static BgSoundController? instance { get => RunState.Current.music; set => RunState.Current.music = value; }

    public static BgSoundController? Instance => instance;

    /// <summary>Creation step: keeps the first music object alive across loads and removes any later copy.</summary>
    protected override void OnCreated()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
    }
}
