/*
 * Checks the small scene effects: house windows that light up as a target comes near, a curtain
 * that fades out, and the placing of effects in the built scenes. House sets up windows and a
 * target on the x axis, and Lit counts the windows by their material. The tests move the target or
 * step frames and then compare the counts. PlacementTests loads whole scenes instead, to see that
 * the effects are attached and running there.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using static SixFields.Game.Tests.Effects.EffectKit;

namespace SixFields.Game.Tests.Effects;

public class PropsTests
{
    private static readonly Material On = new("on"), Off = new("off");

    /// <summary>
    /// The house stands at the origin, so the target's x is its distance. Windows begin with the
    /// Off material; any that are lit without the target coming near were lit by the start-up step.
    /// The list is filled before the first frame runs.
    /// </summary>
    private static (houseLights house, SceneObject target, List<Renderer> windows) House(int windows, float targetAt)
    {
        var house = Thing("house", Vector3.Zero);
        var lights = house.Add<houseLights>();
        lights.houseLightON = On;
        lights.houseLightOFF = Off;
        for (int i = 0; i < windows; i++)
        {
            var w = Cube(house, "window", new Vector3(i, 1, 0));
            w.SharedMaterial = Off;
            lights.lights.Add(w);
        }
        var target = Thing("tractor", new Vector3(targetAt, 0, 0));
        lights.targetObj = target.Transform;
        return (lights, target, lights.lights);
    }

    private static int Lit(List<Renderer> windows) => windows.Count(w => w.SharedMaterial == On);

    [Fact]
    public void Windows_switch_on_below_150_and_off_beyond_200_with_one_left_lit()
    {
        using var f = new GameFixture();
        var (house, target, windows) = House(4, 300);
        f.Frames(1);
        Assert.Equal(1, Lit(windows)); // lit at start-up, then far away: all off but one
        // The flag tells which way the house was last switched, so it is false although one window
        // still shows a light.
        Assert.False(house.lightsON);

        // In from 300 to 100: nothing changes until the first frame below 150.
        foreach (float d in new[] { 250f, 200f, 160f, 150f })
        {
            target.Transform.Position = new Vector3(d, 0, 0);
            f.Frames(1);
            Assert.Equal(1, Lit(windows));
        }
        target.Transform.Position = new Vector3(149f, 0, 0);
        f.Frames(1);
        Assert.Equal(4, Lit(windows));

        // Back out: still lit at 200, off at the first frame beyond it.
        foreach (float d in new[] { 100f, 180f, 200f })
        {
            target.Transform.Position = new Vector3(d, 0, 0);
            f.Frames(1);
            Assert.Equal(4, Lit(windows));
        }
        target.Transform.Position = new Vector3(201f, 0, 0);
        f.Frames(1);
        Assert.Equal(1, Lit(windows));
        f.Frames(10);
        Assert.Equal(1, Lit(windows)); // switching off happens once, not every frame
    }

    [Fact]
    public void The_window_left_lit_can_be_any_of_them_the_last_one_too()
    {
        var seen = new HashSet<int>();
        // The choice depends on the fixture's seed, so each seed gets a fresh fixture. The loop
        // ends once the three indexes have been seen, or fails the check below after 40 tries.
        for (int seed = 1; seed <= 40 && seen.Count < 3; seed++)
        {
            using var f = new GameFixture(seed: seed);
            var (_, _, windows) = House(3, 300);
            f.Frames(1);
            Assert.Equal(1, Lit(windows));
            seen.Add(windows.FindIndex(w => w.SharedMaterial == On));
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order().ToArray());
    }

    [Theory]
    [InlineData(1, 300f, 0)]  // a single window goes fully dark
    [InlineData(3, 180f, 3)]  // starting in the gap keeps the start-up state: all lit
    [InlineData(0, 300f, 0)]  // no windows: nothing to do
    public void Switching_off_depends_on_the_window_count_and_the_gap(int windows, float targetAt, int litAfter)
    {
        using var f = new GameFixture();
        var (_, _, list) = House(windows, targetAt);
        f.Frames(3);
        Assert.Equal(litAfter, Lit(list));
    }

    [Fact]
    public void A_house_without_a_target_keeps_its_windows_as_they_are()
    {
        using var f = new GameFixture();
        var (house, target, windows) = House(2, 300);
        // At 300 the windows would go dark, so two lit windows show that the distance check is
        // skipped without a target.
        house.targetObj = null;
        f.Frames(3);
        Assert.Equal(2, Lit(windows));
        house.targetObj = target.Transform;
        // No frame runs between setting the target and destroying it. The reference is still
        // there, and a destroyed target must count as none.
        target.Destroy();
        f.Frames(3);
        Assert.Equal(2, Lit(windows));
    }

    [Theory]
    [InlineData(1f, new[] { 0.5f, 0f, -0.5f })]
    [InlineData(0.5f, new[] { 0f, -0.5f, -1f })]
    public void The_fade_takes_half_the_opacity_a_frame(float startAlpha, float[] alphas)
    {
        using var f = new GameFixture();
        var o = SceneObject.Create("curtain");
        var img = o.Add<UIImage>();
        img.Color = new Color(0.2f, 0.1f, 0f, startAlpha);
        o.Add<FadeInFadeOut>();
        // From 1 the alpha goes to 0.5, 0 and -0.5: it is not clamped at zero.
        foreach (float a in alphas)
        {
            // Frame length does not matter: one long frame and one short one fade the same.
            f.Runtime.RunFrame(a == alphas[0] ? 0.5f : 1f / 120f);
            Assert.Equal(a, img.Color.A, 4);
            Assert.Equal(0.2f, img.Color.R);
        }
    }
}

public class PlacementTests
{
    [Theory]
    [InlineData(GameScenes.MainMenu, "title", typeof(PlayButtonTween))]
    [InlineData(GameScenes.FarmMap, "previousButton", typeof(ArrowEffect))]
    [InlineData(GameScenes.Market, "dropHere", typeof(ScaleBtnEffect))]
    public void A_built_scene_has_its_effect_on_the_named_object_and_lifts_a_curtain(int scene, string name, Type effect)
    {
        using var f = new GameFixture(scene); // the catalogue decorates every scene it builds
        var o = f.Find(name);
        // The exact type is compared, so a derived effect would not match.
        Assert.Contains(o.Components, c => c.GetType() == effect);
        var curtain = f.Find("curtain").Get<UIImage>()!;
        Assert.Equal(1f, curtain.Color.A);
        // Two frames at half the opacity each bring the curtain from 1 to 0.
        f.Frames(2);
        Assert.True(curtain.Color.A <= 0f);
        // The effect must also have started its tween, not just be attached to the object.
        Assert.NotNull(o.Get<SixFields.Engine.Tweens.ObjectTween>());
    }
}
