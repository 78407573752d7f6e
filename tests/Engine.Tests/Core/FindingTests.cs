/*
 * Checks the name and tag lookups against a plain filter over rt.Objects.All, which serves as the
 * reference answer. One test walks through a scripted list of changes with hand-written answers,
 * one makes 1500 random changes, and one measures allocation. In the first two, a step starts from
 * the scene the earlier steps left, so their order is part of the test.
 */
using SixFields.Engine;

namespace SixFields.Engine.Tests.Core;

/// <summary>
/// Finding by name and tag answers as a walk over the scene in creation order would: the first active object,
/// whatever was renamed, retagged, moved, switched off or destroyed since.
/// </summary>
public class FindingTests
{
    // The walk the lookups must agree with.
    private static SceneObject? FirstNamed(Runtime rt, string? name) => rt.Objects.All.FirstOrDefault(o => o.ActiveInTree && o.Name == name);
    /// <summary>
    /// ToList takes a snapshot, so the expected list stands still while the lookup under test runs.
    /// </summary>
    private static List<SceneObject> AllTagged(Runtime rt, string tag) => rt.Objects.All.Where(o => o.ActiveInTree && o.CompareTag(tag)).ToList();

    [Fact]
    public void Among_objects_sharing_a_name_the_first_active_in_creation_order_is_found()
    {
        // The scene builder fills these in, and TestRuntime.With runs it before returning, so the
        // nulls are gone by the time the steps use them.
        SceneObject a = null!, parent = null!, b = null!, c = null!, d = null!;
        using var rt = TestRuntime.With(_ =>
        {
            a = SceneObject.Create("x"); a.Tag = "t"; a.SetActive(false);
            parent = SceneObject.Create("parent"); parent.SetActive(false);
            b = SceneObject.Create("x", parent); b.Tag = "t";
            c = SceneObject.Create("x"); c.Tag = "t";
            d = SceneObject.Create("x"); d.Tag = "t";
        });
        // Assigned by a later step's act. The expectations are lambdas evaluated after that act,
        // because a value taken while the array is built would still be null.
        SceneObject? late = null;
        // Effects carry over from step to step: c is switched off in the second step and stays off
        // until the renaming-back step switches it on, which is why that step expects b, c and d.
        var steps = new (string what, Action act, Func<SceneObject?> named, Func<SceneObject?[]> tagged)[]
        {
            ("as built", () => { }, () => c, () => [c, d]),
            ("the first active one switched off", () => c.SetActive(false), () => d, () => [d]),
            ("an earlier one's parent switched on", () => parent.SetActive(true), () => b, () => [b, d]),
            ("the earliest switched on", () => a.SetActive(true), () => a, () => [a, b, d]),
            ("the earliest destroyed, still in the scene this frame", () => a.Destroy(), () => b, () => [b, d]),
            ("renamed and retagged away", () => { b.Name = "y"; b.Tag = "u"; }, () => d, () => [d]),
            ("renamed back: found at its creation place, not its renaming", () => { c.SetActive(true); b.Name = "x"; b.Tag = "t"; }, () => b, () => [b, c, d]),
            ("moved under a switched-off parent", () => { parent.SetActive(false); b.SetParent(null); c.SetParent(parent); }, () => b, () => [b, d]),
            ("the frame ends and the destroyed object leaves", () => rt.RunFrames(1), () => b, () => [b, d]),
            ("an object renamed after it left", () => { a.Name = "z"; a.Name = "x"; a.Tag = "u"; a.Tag = "t"; }, () => b, () => [b, d]),
            ("a new object of the name after the found one left", () => { b.Destroy(); rt.RunFrames(1); late = SceneObject.Create("x", null, rt); late.Tag = "t"; },
                () => d, () => [d, late]),
            ("the later of two switched off", () => d.SetActive(false), () => late, () => [late]),
        };
        foreach (var (what, act, named, tagged) in steps)
        {
            act();
            // The hand-written answer comes first, with the step's name as the message. The walk
            // is compared further down, so a mistake shared by the walk and the lookup still shows
            // here.
            Assert.True(named() == SceneObject.Find("x"), what);
            Assert.True(tagged().FirstOrDefault() == SceneObject.FindTagged("t"), what);
            Assert.Equal(tagged(), SceneObject.FindAllTagged("t"));
            Assert.Same(FirstNamed(rt, "x"), SceneObject.Find("x"));
            Assert.Equal(AllTagged(rt, "t"), SceneObject.FindAllTagged("t"));
        }
    }

    [Fact]
    public void Lookups_agree_with_a_walk_through_any_mix_of_changes_and_scene_loads()
    {
        string?[] names = ["a", "b", "c", null];
        string[] tags = ["", "t", "u"];
        var made = new List<SceneObject>();
        // Two empty scenes, so that both indices random.Next(2) can give to LoadNow exist.
        using var rt = TestRuntime.With(_ => { }, _ => { });
        // The fixed seed repeats the same changes on a rerun, so the step number in a failure
        // message leads back to the same state.
        var random = new Random(7);
        for (int step = 0; step < 1500; step++)
        {
            // Destroyed objects stay in the list, so later steps also rename, retag and toggle
            // objects that are gone.
            var some = made.Count > 0 ? made[random.Next(made.Count)] : null;
            // With nothing made yet, Next(1) can give only 0, which forces a creation and keeps
            // the other cases from meeting a null.
            switch (random.Next(some == null ? 1 : 9))
            {
                case 0:
                    var parent = some != null && random.Next(2) == 0 ? some : null;
                    if (parent is { IsDestroyed: true }) parent = null;
                    var o = SceneObject.Create(names[random.Next(names.Length)]!, parent, rt);
                    o.Tag = tags[random.Next(tags.Length)];
                    made.Add(o);
                    break;
                case 1: some!.Name = names[random.Next(names.Length)]!; break;
                case 2: some!.Tag = tags[random.Next(tags.Length)]; break;
                case 3: case 4: some!.SetActive(!some.ActiveSelf); break;
                case 5:
                    var to = made[random.Next(made.Count)];
                    bool loop = false;
                    // Climbs from the new parent to its root. If some is met on the way, the move
                    // would close a cycle: with B under A, moving A under B meets A at the second
                    // stop. Moving an object under itself is caught at the first.
                    for (var p = to; p != null; p = p.Parent) loop |= p == some;
                    if (!loop && !to.IsDestroyed && !some!.IsDestroyed) some!.SetParent(random.Next(3) == 0 ? null : to);
                    break;
                case 6: some!.Destroy(); break;
                case 7: rt.RunFrames(1); break;
                default:
                    // One step in 180 on average gets here (1/9 times 1/20), or about eight loads
                    // in the run, so objects have time to pile up between loads.
                    if (random.Next(20) == 0)
                    {
                        if (!some!.IsDestroyed) some.KeepAcrossLoads();
                        rt.LoadNow(random.Next(2));
                    }
                    break;
            }
            foreach (var n in names)
                Assert.True(FirstNamed(rt, n) == rt.Objects.FindByName(n!), $"step {step}: name {n ?? "null"}");
            foreach (var t in tags)
            {
                Assert.True(AllTagged(rt, t).FirstOrDefault() == rt.Objects.FindByTag(t), $"step {step}: tag '{t}'");
                Assert.Equal(AllTagged(rt, t), rt.Objects.FindAllByTag(t));
            }
        }
    }

    [Fact]
    public void Finding_in_the_frame_makes_no_garbage()
    {
        using var rt = TestRuntime.With(_ =>
        {
            for (int i = 0; i < 200; i++) SceneObject.Create("piece " + i).Tag = i % 2 == 0 ? "even" : "odd";
            SceneObject.Create("last").Tag = "even";
        });
        // Room for 256 against the 101 matches, so the list does not grow inside the measured
        // loop; Clear keeps that capacity.
        var into = new List<SceneObject>(256);
        // Counts this thread's allocations, so tests running on other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            into.Clear();
            _ = SceneObject.Find("last");
            _ = SceneObject.Find("missing");
            _ = SceneObject.FindTagged("odd");
            SceneObject.FindAllTagged("even", into);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The even indices from 0 to 198 give 100 objects and "last" makes 101, which shows the
        // measured lookups did find something.
        Assert.Equal(101, into.Count);
    }
}
