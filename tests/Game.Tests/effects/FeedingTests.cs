using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Game.Tests.Ui;

namespace SixFields.Game.Tests.Effects;

public class FeedingTests
{
    private static GameFixture Level(string slot, Action<SixFields.Engine.Storage.PreferenceStore>? prefs = null)
    {
        var f = new GameFixture(prefs: prefs);
        selectionOfField.field = slot;
        f.Runtime.LoadNow(GameScenes.FeedingLevel);
        f.Frames(2);
        return f;
    }

    private static Drag3d Feed(GameFixture f) => f.Find("feed").Get<Drag3d>()!;

    /// <summary>Puts the feed inside a trough's accepting space (the middle of its box).</summary>
    private static void Hold(GameFixture f, SceneObject trough)
    {
        var box = trough.Get<BoxCollider>()!;
        f.Find("feed").Transform.Position = trough.Transform.TransformPoint(box.Center);
    }

    private static void Away(GameFixture f) => f.Find("feed").Transform.Position = new Vector3(0, 3, -4);

    public static TheoryData<string, int> Slots => new()
    {
        { "field1", 0 }, { "field2", 0 }, { "field3", 1 }, { "field4", 1 }, { "field5", 2 }, { "field6", 2 }, { "", -1 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Only_the_selected_fields_trough_takes_the_feed(string slot, int accepting)
    {
        using var f = Level(slot);
        var d = Feed(f);
        var troughs = new[] { d.trough1!, d.trough2!, d.trough3! };
        var markers = new[] { d.greenPlane1!, d.greenPlane2!, d.greenPlane3! };
        for (int i = 0; i < 3; i++) Assert.Equal(i == accepting, troughs[i].Get<BoxCollider>()!.Enabled);
        Assert.Equal(new[] { "trough", "trough1", "trough2" }, troughs.Select(t => t.Tag));

        // The other troughs first: nothing happens over a closed one.
        for (int i = 0; i < 3; i++)
        {
            if (i == accepting) continue;
            Hold(f, troughs[i]);
            f.Seconds(0.2f);
        }
        Assert.All(markers, m => Assert.False(m.ActiveSelf));
        Assert.True(f.Find("feed").Get<MeshRenderer>()!.Enabled);
        if (accepting < 0) return;

        Hold(f, troughs[accepting]);
        f.Frames(3);
        Assert.True(markers[accepting].ActiveSelf);
        Assert.False(f.Find("feed").Get<MeshRenderer>()!.Enabled);
        Assert.False(d.hand!.ActiveSelf);
        Assert.False(d.levelComplete!.ActiveSelf);
        f.Seconds(2.1f);
        Assert.True(d.levelComplete.ActiveSelf);
        Assert.Equal(1, markers.Count(m => m.ActiveSelf));
    }

    [Fact]
    public void Every_step_in_the_trough_starts_its_own_completion_and_each_asks_for_the_interstitial()
    {
        using var f = Level("field3");
        var d = Feed(f);
        int before = f.Runtime.Timers.RoutineCount;
        Hold(f, d.trough2!);
        f.Runtime.RunFrames(3, 0.04f); // two physics steps a frame
        Away(f);
        f.Frames(2);
        int started = f.Runtime.Timers.RoutineCount - before;
        Assert.InRange(started, 4, 6);
        f.Seconds(3.85f);
        Assert.Null(TipCard.Current);
        f.Seconds(0.3f);
        // The first shows the loaded interstitial (a tip card); every later one finds nothing loaded.
        Assert.NotNull(TipCard.Current);
        Assert.Equal(started - 1, f.LogCount("Interstitial is not ready yet"));
    }

    [Fact]
    public void Only_a_stored_4_in_the_lower_case_keys_becomes_0()
    {
        int[] before = { 4, 3, 0, 4, 1, 4 };
        using var f = Level("field1", p =>
        {
            for (int i = 0; i < 6; i++) p.SetInt(Keys.LowerStage[i], before[i]);
            p.SetInt("levelNumber", 4);
        });
        Hold(f, Feed(f).trough1!);
        f.Frames(2);
        Away(f);
        f.Seconds(1.5f);
        Assert.Equal(before, Keys.LowerStage.Select(k => f.Prefs.GetInt(k)));
        f.Seconds(0.7f);
        Assert.Equal(new[] { 0, 3, 0, 0, 1, 0 }, Keys.LowerStage.Select(k => f.Prefs.GetInt(k)));
        Assert.Equal(4, f.Prefs.GetInt("levelNumber")); // the capital-N family is not this level's
    }

    [Fact]
    public void The_dragged_feed_stays_127_units_in_front_of_the_camera_under_the_finger()
    {
        using var f = Level("field1");
        var feed = f.Find("feed");
        var cam = Camera.Main!;
        Assert.Equal(127f, Feed(f).distance);
        var dev = f.Device();
        dev.Pointer = new Vector2(cam.WorldToScreen(feed.Transform.Position).X, cam.WorldToScreen(feed.Transform.Position).Y);
        f.Frames(1);
        dev.PointerHeld = true;
        f.Frames(1);
        foreach (var p in new[] { new Vector2(300, 200), new Vector2(1000, 420), new Vector2(640, 100) })
        {
            dev.Pointer = p;
            f.Frames(1);
            var s = cam.WorldToScreen(feed.Transform.Position);
            Assert.Equal(127f, s.Z, 2);
            Assert.True(Vector2.Distance(p, new Vector2(s.X, s.Y)) < 0.5f, $"feed at {s}, finger at {p}");
        }
        dev.PointerHeld = false;
        f.Frames(1);
    }

    [Fact]
    public void Dragging_the_feed_onto_the_trough_completes_the_level_and_next_goes_to_the_farm_map()
    {
        using var f = Level("field5");
        var d = Feed(f);
        var cam = Camera.Main!;
        var dev = f.Device();
        var from = cam.WorldToScreen(f.Find("feed").Transform.Position);
        var to = cam.WorldToScreen(d.trough3!.Transform.Position + new Vector3(0, 0.8f, 0));
        dev.Pointer = new Vector2(from.X, from.Y);
        f.Frames(1);
        dev.PointerHeld = true;
        for (int i = 0; i <= 20; i++)
        {
            dev.Pointer = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), i / 20f);
            f.Frames(1);
        }
        dev.PointerHeld = false;
        f.Frames(1);
        Assert.True(d.greenPlane3!.ActiveSelf);
        f.Seconds(2.2f);
        f.Tap(UiKit.Button(nameof(buttons.levelCompletePressed)).SceneObject);
        Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
    }
}
