using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// Puts the eye-catching effects on the other scenes' objects, by name, for their builders to call last:
/// the menu's title breathes, the map's carousel arrows throb, the market's drop prompt springs, and
/// every scene opens behind a curtain that lifts in two frames.
/// </summary>
public static class Effects
{
    public const string CurtainName = "entryCurtain";

    /// <summary>Object names and the effect each one gets, by scene build index.</summary>
    private static readonly (int scene, string name, Func<SceneObject, Behaviour> add)[] Placements =
    {
        // The play button pulses by its own button feel; the title breathes with the tween instead.
        (GameScenes.MainMenu, "title", static o => o.Add<PlayButtonTween>()),
        (GameScenes.FarmMap, "previousButton", static o => o.Add<ArrowEffect>()),
        (GameScenes.FarmMap, "nextButton", static o => o.Add<ArrowEffect>()),
        (GameScenes.Market, "dropHere", static o => o.Add<ScaleBtnEffect>()),
    };

    /// <summary>Adds this scene's effects to its objects (those missing are left out) and the entry curtain.</summary>
    public static void Decorate(Runtime rt)
    {
        foreach (var (scene, name, add) in Placements)
        {
            if (scene != rt.SceneIndex) continue;
            var o = SceneObject.Find(name);
            if (o != null) add(o);
        }
        EntryCurtain(rt);
    }

    /// <summary>A full-screen image over everything that fades away in two frames as the scene appears.</summary>
    public static SceneObject EntryCurtain(Runtime rt)
    {
        var canvas = SceneObject.Create(CurtainName, null, rt);
        canvas.Add<Canvas>().SortOrder = 1000;
        var image = SceneObject.Create("curtain", canvas, rt);
        image.Add<UIRect>().Stretch();
        image.Add<UIImage>().Color = Color.Hex("#3B2A1A");
        image.Add<FadeInFadeOut>();
        return canvas;
    }
}
