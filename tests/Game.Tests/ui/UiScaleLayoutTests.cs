using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Ui;

public sealed class UiScaleLayoutTests
{
    // Each scene as a player reaches it; the field level on field 1 at each of its stages.
    [Theory]
    [InlineData(GameScenes.MainMenu, 0)]
    [InlineData(GameScenes.FarmMap, 0)]
    [InlineData(GameScenes.FieldLevel, 1)]
    [InlineData(GameScenes.FieldLevel, 2)]
    [InlineData(GameScenes.FieldLevel, 3)]
    [InlineData(GameScenes.FieldLevel, 4)]
    [InlineData(GameScenes.HarvesterStore, 3)]
    [InlineData(GameScenes.Market, 5)]
    [InlineData(GameScenes.FeedingLevel, 0)]
    [InlineData(GameScenes.ScoreTally, 0)]
    public void At_200_percent_and_1280_by_720_every_button_of_the_scene_is_on_screen(int scene, int stage)
    {
        using var f = new GameFixture(prefs: p =>
        {
            p.SetInt(FieldSlots.Find("field1")!.StageKey, stage);
            p.SetInt(Keys.TotalCoins, 9000);
        });
        AdService.NoAdsThisRun = true;
        selectionOfField.field = "field1";
        f.Runtime.LoadNow(scene);
        f.Runtime.UiScale = 2f;
        f.Runtime.RunFrames(30);
        int checkedButtons = 0;
        var objects = f.Runtime.Objects.All.ToList();
        foreach (var canvas in objects.Select(o => o.Get<Canvas>()).OfType<Canvas>().Where(c => c.SceneObject.ActiveInTree))
        {
            // Every button, panels that are closed now included: each is shown with the objects above it, as
            // opening its panel does, and the canvas laid out with it.
            foreach (var button in objects.Where(o => o.Get<UIButton>() != null && IsUnder(o, canvas.SceneObject)).ToList())
            {
                var hidden = new List<SceneObject>();
                for (var o = button; o != canvas.SceneObject && o != null; o = o.Parent)
                    if (!o.ActiveSelf) { hidden.Add(o); o.SetActive(true); }
                canvas.Layout(1280, 720);
                var r = button.Get<UIRect>()!.ScreenRect;
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= 1280.5f && r.Bottom <= 720.5f,
                    $"'{button.Name}' at {r} is off the 1280 x 720 screen at 200 % (canvas scale {canvas.Scale:0.00})");
                foreach (var o in hidden) o.SetActive(false);
                checkedButtons++;
            }
        }
        Assert.True(checkedButtons > 0, "the scene has no buttons to check");
    }

    // The map's labels sit on its plots: at any UI size each stage pill stays on its own plot, clear of the others.
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void The_farm_maps_stage_pills_stay_on_their_plots_at_every_ui_scale(float scale)
    {
        using var f = new GameFixture();
        AdService.NoAdsThisRun = true;
        f.Runtime.LoadNow(GameScenes.FarmMap);
        f.Runtime.UiScale = scale;
        f.Runtime.RunFrames(5);
        var canvas = f.Find("Canvas").Get<Canvas>()!;
        canvas.Layout(1280, 720);
        var pills = Enumerable.Range(1, 6).Select(n => f.Find($"field{n} stage").Get<UIRect>()!.ScreenRect).ToArray();
        for (int n = 0; n < 6; n++)
        {
            // On a 1280 x 720 window the plots' columns are centred on x 654, 845 and 1036, three to a row.
            float centre = pills[n].X + pills[n].Width / 2f, column = new[] { 654f, 845f, 1036f }[n % 3];
            Assert.InRange(centre, column - 1f, column + 1f);
            for (int m = n + 1; m < 6; m++)
                Assert.False(pills[n].X < pills[m].Right && pills[m].X < pills[n].Right && pills[n].Y < pills[m].Bottom && pills[m].Y < pills[n].Bottom,
                    $"at {scale:0%} field{n + 1}'s pill {pills[n]} overlaps field{m + 1}'s {pills[m]}");
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
