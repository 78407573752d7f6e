using System.Numerics;
using Jitter2.LinearMath;
using SixFields.Engine.Physics;

namespace SixFields.Engine.Tests.Physics;

/// <summary>What the physics step carries per step: the pairs the tree keeps and the points of a hull.</summary>
public sealed class BroadPhaseLoadTests
{
    /// <summary>A flat triangle grid, as the field's ground: <paramref name="n"/> × <paramref name="n"/> cells of 2 m.</summary>
    private static void GridGround(int n)
    {
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) verts[z * (n + 1) + x] = new Vector3(x * 2f - n, 0, z * 2f - n);
        var tris = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        Kit.Obj("ground", Vector3.Zero).Add<MeshCollider>().SetMesh(verts, tris.ToArray());
    }

    private static int TreePairs(Runtime rt) => rt.Physics.Native.DynamicTree.HashSetInfo.Count;

    [Fact]
    public void StaticPiecesOnStaticGroundHoldNoPairs_AndAMoverStillMeetsThem()
    {
        using var rt = Kit.NewRuntime();
        GridGround(10);
        for (int i = 0; i < 40; i++)
            Kit.Box(Kit.Obj("piece", new Vector3(i % 8 * 2f - 8f, 0.5f, i / 8 * 2f - 5f)), new Vector3(0.8f, 1.2f, 0.8f), trigger: true);
        rt.Step(3);
        Assert.Equal(0, TreePairs(rt));

        // A body made and destroyed far off makes every collider look again: the pieces stay out of pairs.
        var far = Kit.Obj("far", new Vector3(500, 50, 500));
        Kit.Sphere(far, 0.5f);
        Kit.Body(far, gravity: false);
        rt.Step(2);
        far.Destroy();
        rt.Step(2);
        Assert.Equal(0, TreePairs(rt));

        // A box pushed along a row of pieces enters each one it crosses.
        var mover = Kit.Obj("mover", new Vector3(-12f, 0.6f, -5f));
        Kit.Box(mover, new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Kit.Body(mover, 10f, kinematic: true, gravity: false);
        rb.Velocity = new Vector3(8, 0, 0);
        var rec = mover.Add<EventRecorder>();
        rt.Step(200);
        Assert.Equal(8, rec.EntriesBy.Count);
        Assert.All(rec.EntriesBy.Values, n => Assert.Equal(1, n));
    }

    /// <summary>A UV sphere of radius 1, its seams doubled as a rendered mesh has them.</summary>
    private static Vector3[] Ball(int rings, int segments)
    {
        var pts = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                pts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)));
            }
        }
        return pts.ToArray();
    }

    private static Vector3[] Cube()
    {
        var pts = new List<Vector3>();
        for (int face = 0; face < 3; face++) // every corner three times over, as a flat-shaded cube has them
            for (int i = 0; i < 8; i++) pts.Add(new Vector3((i & 1) * 2 - 1, (i >> 1 & 1) * 2 - 1, (i >> 2 & 1) * 2 - 1) * 0.5f);
        return pts.ToArray();
    }

    [Theory]
    [InlineData("cube")]
    [InlineData("small ball")]
    [InlineData("smooth ball")]
    public void HullKeepsItsShapeWithFewPoints(string mesh)
    {
        var verts = mesh switch { "cube" => Cube(), "small ball" => Ball(6, 8), _ => Ball(40, 48) };
        var input = Array.ConvertAll(verts, v => (JVector)v);
        int distinct = new HashSet<JVector>(input).Count;
        var hull = MeshCollider.HullPoints(input);
        // Under the limit every distinct point stays (the cube's 8 corners, the small ball's 44); past it, far fewer.
        if (distinct <= MeshCollider.MaxHullPoints) Assert.Equal(distinct, hull.Length);
        else Assert.InRange(hull.Length, 20, MeshCollider.MaxHullPoints);
        // Every hull point lies within the mesh, and the hull reaches nearly as far as the mesh in every direction (a
        // sampled ball falls short by at most some 6 % between its points).
        float reach = mesh == "cube" ? MathF.Sqrt(3) * 0.5f : 1f;
        Assert.All(hull, p => Assert.True(p.Length() <= reach + 1e-4f, $"{p} outside the mesh"));
        for (int i = 0; i < 26; i++)
        {
            var d = Vector3.Normalize(new Vector3(i % 3 - 1, i / 3 % 3 - 1, i / 9 - 1) + new Vector3(0, 0, i == 13 ? 1 : 0));
            float meshMax = verts.Max(v => Vector3.Dot(v, d));
            float hullMax = hull.Max(p => Vector3.Dot(p, d));
            Assert.True(hullMax >= meshMax * 0.94f, $"{mesh}: towards {d} the hull reaches {hullMax}, the mesh {meshMax}");
        }
    }

    [Fact]
    public void SmoothBallHullRestsOnTheGroundAtItsRadius()
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground();
        var ball = Kit.Obj("ball", new Vector3(0, 3, 0));
        var hull = ball.Add<MeshCollider>();
        hull.Convex = true;
        hull.SetMesh(Ball(40, 48), null);
        Kit.Body(ball, 2f);
        rt.Step(150);
        Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.02f);
    }
}
