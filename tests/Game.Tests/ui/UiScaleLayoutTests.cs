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

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
