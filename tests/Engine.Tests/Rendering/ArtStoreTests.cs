/*
 * Checks that an ArtSlot runs its recipe once for each runtime and that what comes out is frozen.
 * A slot is static and holds only the recipe; Value gives the running runtime's copy and In that
 * of the runtime passed to it. The recipe of one slot counts its runs, which lets the tests tell a
 * shared copy from one made twice, across runtimes and across threads.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.Tests.Rendering;

/// <summary>Art made by a recipe belongs to one runtime: kept through its scene loads, never seen by another, never changed.</summary>
public class ArtStoreTests
{
    /// <summary>
    /// Shared by the tests and not set back between them, so each test notes the count first and
    /// compares the difference.
    /// </summary>
    private static int _made;
    /// <summary>
    /// The recipe may run on several threads together, one for each runtime, hence the interlocked
    /// count.
    /// </summary>
    private static readonly ArtSlot<Mesh> Counted = new(() =>
    {
        Interlocked.Increment(ref _made);
        Thread.Sleep(20); // long enough for every thread to ask while it is being made
        return MeshShapes.Box(1f);
    });

    /// <summary>
    /// Two empty scenes are enough to load one, leave it and come back.
    /// </summary>
    private static Runtime NewRuntime() =>
        new(new RuntimeOptions { Catalogue = new SceneCatalogue().Add(0, "a", _ => { }).Add(1, "b", _ => { }), RethrowErrors = true });

    [Fact]
    public void Each_runtime_has_its_own_copy_made_once_and_kept_through_scene_loads()
    {
        // Each thread writes only the element of its own index, so the array needs no lock.
        var copies = new Mesh[8];
        int before = Volatile.Read(ref _made);
        // A thread each, as test runs side by side have: the running runtime is the thread's own.
        var runs = Enumerable.Range(0, copies.Length).Select(i => Task.Factory.StartNew(() =>
        {
            using var rt = NewRuntime();
            rt.LoadNow(0);
            var first = Counted.Value;
            // Going to another scene and back would drop the art if it belonged to the scene.
            rt.LoadNow(1);
            rt.LoadNow(0);
            Assert.Same(first, Counted.Value);
            Assert.Same(first, Counted.In(rt));
            copies[i] = first;
        }, TaskCreationOptions.LongRunning)).ToArray();
        // An assertion that fails inside a task comes out here, as WaitAll throws what its tasks
        // threw.
        Task.WaitAll(runs);
        Assert.All(copies, Assert.NotNull);
        Assert.Equal(copies.Length, copies.Distinct().Count());
        // Together with the distinct copies above: eight runtimes, eight meshes, eight runs of the
        // recipe.
        Assert.Equal(copies.Length, Volatile.Read(ref _made) - before);
    }

    [Fact]
    public void One_runtime_asked_from_several_threads_at_once_makes_its_copy_once()
    {
        using var rt = NewRuntime();
        int before = Volatile.Read(ref _made);
        var seen = new Mesh[6];
        // The runtime is passed in, since the pool's threads need not have it as their running
        // one.
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i => seen[i] = Counted.In(rt));
        Assert.Single(seen.Distinct());
        Assert.Equal(1, Volatile.Read(ref _made) - before);
    }

    private static readonly ArtSlot<Mesh> Cube = new(() => MeshShapes.Box(1f));
    private static readonly ArtSlot<Texture> Picture = new(() => new Texture(4, 4, "picture"));
    private static readonly ArtSlot<SpriteCollection> Sheet = new(() => new SpriteCollection("sheet", new Texture(4, 4, "sheet")));
    /// <summary>
    /// For an array the freeze has to reach the elements, as it has to reach the texture inside the
    /// sprite sheet above.
    /// </summary>
    private static readonly ArtSlot<Texture[]> Pictures = new(() => [new Texture(2, 2, "one"), new Texture(2, 2, "two")]);

    [Fact]
    public void What_the_store_makes_refuses_every_change_and_a_copy_of_it_does_not()
    {
        using var rt = NewRuntime();
        // These are only delegates: nothing is made or changed until the loop below calls them one
        // by one. The names tell which change went through when an assertion fails.
        var changes = new (string what, Action change)[]
        {
            ("mesh vertices", () => Cube.Value.Vertices = [Vector3.Zero]),
            ("mesh colours", () => Cube.Value.Colors = []),
            ("mesh triangles", () => Cube.Value.Triangles = []),
            ("mesh changed in place", () => Cube.Value.Changed()),
            ("mesh normals made again", () => Cube.Value.RecalculateNormals()),
            ("picture pixel", () => Picture.Value[0, 0] = new Color32(1, 2, 3)),
            ("picture changed in place", () => Picture.Value.Changed()),
            ("picture sampling", () => Picture.Value.Smooth = false),
            ("picture wrapping", () => Picture.Value.Repeat = false),
            ("sprite sheet's picture", () => Sheet.Value.Texture.Changed()),
            ("picture in a list", () => Pictures.Value[1].Changed()),
        };
        foreach (var (what, change) in changes)
            Assert.True(Assert.Throws<InvalidOperationException>(change).Message.Contains("shared art"), what);
        var copy = Cube.Value.Faceted();
        // This same call throws on the stored mesh, so getting past it shows that the copy can be
        // changed.
        copy.Changed();
        Assert.False(copy.IsFrozen);
    }
}
