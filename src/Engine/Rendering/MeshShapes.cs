/*
 * Generates ready-made meshes from a few sizes and subdivision counts. Each shape method fills a
 * Builder of its own with corners, normals and texture coordinates, then Build passes the
 * collected arrays to Mesh.Custom, so calls share no state. Shape code lists a triangle's corners
 * in whatever order is handy and supplies an outward direction; Builder.Triangle settles the
 * winding from it. Sphere and Cone are special cases of Capsule and Cylinder, while PlaneAround
 * takes its cell edges from Cuts.
 */
using System.Numerics;

namespace SixFields.Engine.Rendering;

/// <summary>Generated low-poly shapes, centred on the origin unless said otherwise.</summary>
public static class MeshShapes
{
    /// <summary>A box of the given full sizes, one flat face per side.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3 x = Vector3.UnitX * size.X, y = Vector3.UnitY * size.Y, z = Vector3.UnitZ * size.Z;
        // Each side gets four corners of its own, 24 in all, because corners shared between sides
        // could hold only one normal and the edges would shade as if rounded.
        b.Quad(new Vector3(-h.X, h.Y, -h.Z), x, z, Vector3.UnitY);
        b.Quad(new Vector3(-h.X, -h.Y, -h.Z), x, z, -Vector3.UnitY);
        b.Quad(new Vector3(h.X, -h.Y, -h.Z), z, y, Vector3.UnitX);
        b.Quad(new Vector3(-h.X, -h.Y, -h.Z), z, y, -Vector3.UnitX);
        b.Quad(new Vector3(-h.X, -h.Y, h.Z), x, y, Vector3.UnitZ);
        b.Quad(new Vector3(-h.X, -h.Y, -h.Z), x, y, -Vector3.UnitZ);
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat grid on the ground plane (x by z), facing up, with texture coordinates 0 … 1 across.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, string name = "plane")
    {
        // Zero or negative counts become one cell, which also keeps the divisions below valid.
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new Builder();
        var dx = new Vector3(width / cellsX, 0, 0);
        var dz = new Vector3(0, 0, depth / cellsZ);
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                // Cells start at the negative corner: width 10 with 4 cells gives a step of 2.5
                // and x origins of -5, -2.5, 0 and 2.5.
                var o = new Vector3(-width / 2 + i * dx.X, 0, -depth / 2 + j * dz.Z);
                b.Quad(o, dx, dz, Vector3.UnitY,
                    new Vector2((float)i / cellsX, (float)j / cellsZ), new Vector2(1f / cellsX, 1f / cellsZ));
            }
        return b.Build(name);
    }

    /// <summary>
    /// <see cref="Plane"/> with a centred rectangle of <paramref name="holeWidth"/> by <paramref name="holeDepth"/>
    /// left out, texture coordinates as the whole plane's: ground around something that covers the middle.
    /// </summary>
    public static Mesh PlaneAround(float width, float depth, float holeWidth, float holeDepth, int cellsX = 1, int cellsZ = 1, string name = "plane")
    {
        var xs = Cuts(width, Math.Max(1, cellsX), holeWidth);
        var zs = Cuts(depth, Math.Max(1, cellsZ), holeDepth);
        var b = new Builder();
        for (int j = 0; j + 1 < zs.Count; j++)
            for (int i = 0; i + 1 < xs.Count; i++)
            {
                float x0 = xs[i], x1 = xs[i + 1], z0 = zs[j], z1 = zs[j + 1];
                // Compares the cell's centre with the hole, both sides doubled: |x0 + x1| / 2 <
                // holeWidth / 2. One point is enough because Cuts puts the hole's edges among the
                // cell edges, so no cell straddles them. With width 10, 2 cells and hole 4 the
                // cuts are -5, -2, 0, 2, 5: cell -2 to 0 sums to 2 and counts as inside, cell 2 to
                // 5 sums to 7 and stays. A hole of zero drops nothing.
                if (MathF.Abs(x0 + x1) < holeWidth && MathF.Abs(z0 + z1) < holeDepth) continue;
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x1 - x0, 0, 0), new Vector3(0, 0, z1 - z0), Vector3.UnitY,
                    new Vector2(x0 / width + 0.5f, z0 / depth + 0.5f), new Vector2((x1 - x0) / width, (z1 - z0) / depth));
            }
        return b.Build(name);
    }

    /// <summary>Where a plane's cells start along one side, with the hole's two edges among them.</summary>
    private static List<float> Cuts(float size, int cells, float hole)
    {
        // Room for the cells + 1 grid lines and the hole's two edges.
        var cuts = new List<float>(cells + 3);
        for (int i = 0; i <= cells; i++) cuts.Add(-size / 2 + size * i / cells);
        // A hole as wide as the plane or wider adds no edges; every cell along this side then
        // counts as inside it.
        if (hole > 0 && hole < size)
        {
            cuts.Add(-hole / 2);
            cuts.Add(hole / 2);
        }
        cuts.Sort();
        // Merges cuts that nearly coincide, which would otherwise give sliver cells: size 10, 5
        // cells and hole 2 yield -1 and 1 twice each. Runs backwards so that RemoveAt shifts only
        // entries already checked.
        for (int i = cuts.Count - 1; i > 0; i--)
            if (cuts[i] - cuts[i - 1] < 1e-4f) cuts.RemoveAt(i);
        return cuts;
    }

    /// <summary>A flat rectangle in the x-y plane facing -z (toward a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "quad")
    {
        var b = new Builder();
        b.Quad(new Vector3(-width / 2, -height / 2, 0), new Vector3(width, 0, 0), new Vector3(0, height, 0), -Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>
    /// A height of twice the radius leaves no cylinder between the half spheres, so the capsule
    /// closes into a sphere.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, string name = "sphere") =>
        Capsule(radius, 2 * radius, segments, rings, name);

    /// <summary>A capsule along y: a cylinder of height − 2 × radius between two half spheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 10, string name = "capsule")
    {
        segments = Math.Max(3, segments);
        // An odd count is rounded up (5 becomes 6) so that row rings / 2 falls exactly on the
        // equator, where the capsule is split.
        rings = Math.Max(2, rings + (rings & 1));
        // Half the cylinder's length, and the height of each half sphere's centre above or below
        // the origin. A height below 2 × radius clamps to 0 and gives a full sphere.
        float half = MathF.Max(0, height / 2 - radius);
        var b = new Builder();
        // One row more than the rings + 1 circles, for the second equator. The extra column
        // repeats the first corner position with u = 1, so the texture does not run backwards
        // across the seam.
        var grid = new int[rings + 2, segments + 1];
        int rowCount = 0;
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            // The equator is laid down twice, first raised by half and then lowered by it; the
            // cells between these two rows form the cylinder wall.
            int copies = r == rings / 2 && half > 0 ? 2 : 1;
            for (int c = 0; c < copies; c++)
            {
                float shift = r < rings / 2 || (r == rings / 2 && c == 0) ? half : -half;
                for (int s = 0; s <= segments; s++)
                {
                    float phi = 2 * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * radius + new Vector3(0, shift, 0);
                    grid[rowCount, s] = b.Vertex(p, n, new Vector2((float)s / segments, 0.5f + p.Y / MathF.Max(height, 1e-6f)));
                }
                rowCount++;
            }
        }
        for (int r = 0; r + 1 < rowCount; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = grid[r, s], bb = grid[r, s + 1], c = grid[r + 1, s], d = grid[r + 1, s + 1];
                var mid = (b.Position(a) + b.Position(bb) + b.Position(c) + b.Position(d)) * 0.25f;
                // Outward is measured from the nearest point on the axis between the two half
                // sphere centres. With half = 0.5, a cell centred at y = 0.8 points up by 0.3, and
                // one on the wall points straight sideways.
                float cy = mid.Y > half ? half : mid.Y < -half ? -half : mid.Y;
                var outward = mid - new Vector3(0, cy, 0);
                // In the top row a and bb are the same point, so Triangle drops this one and the
                // second closes the pole.
                b.Triangle(a, bb, c, outward);
                b.Triangle(bb, d, c, outward);
            }
        return b.Build(name);
    }

    /// <summary>
    /// The upper half of a sphere, open at its base: for a shape sitting on the ground, whose lower half would never
    /// show. Rings count from the top to the rim; the vertices are a sphere's of twice the rings.
    /// </summary>
    public static Mesh Dome(float radius = 0.5f, int segments = 16, int rings = 5, string name = "dome")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        var b = new Builder();
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            // Stops at a quarter turn, so the last row is the rim at y = 0; 5 rings give steps of
            // 18°.
            float theta = MathF.PI / 2 * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                // v is 1 at the top and 0.5 at the rim, as on the upper half of Sphere.
                grid[r, s] = b.Vertex(n * radius, n, new Vector2((float)s / segments, 0.5f + n.Y / 2));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = grid[r, s], bb = grid[r, s + 1], c = grid[r + 1, s], d = grid[r + 1, s + 1];
                var outward = (b.Position(a) + b.Position(bb) + b.Position(c) + b.Position(d)) * 0.25f;
                b.Triangle(a, bb, c, outward);
                b.Triangle(bb, d, c, outward);
            }
        return b.Build(name);
    }

    /// <summary>A cylinder or cone frustum along y, with caps; radii at the bottom and the top.</summary>
    public static Mesh Cylinder(float bottomRadius = 0.5f, float topRadius = 0.5f, float height = 1f, int segments = 16, string name = "cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float h = height / 2;
        // Upward tilt of the side normals. Radii 0.5 and 0 with height 1 give 0.5: the normal (1,
        // 0.5) is perpendicular to the side's line (-0.5, 1).
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int s = 0; s < segments; s++)
        {
            float p0 = 2 * MathF.PI * s / segments, p1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0));
            var d1 = new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            int a = b.Vertex(d0 * bottomRadius + new Vector3(0, -h, 0), n0, new Vector2(u0, 0));
            int c = b.Vertex(d1 * bottomRadius + new Vector3(0, -h, 0), n1, new Vector2(u1, 0));
            int e = b.Vertex(d0 * topRadius + new Vector3(0, h, 0), n0, new Vector2(u0, 1));
            int f = b.Vertex(d1 * topRadius + new Vector3(0, h, 0), n1, new Vector2(u1, 1));
            var outward = (d0 + d1) * 0.5f;
            // At a zero radius two of this triangle's corners coincide, so it is left out; the
            // other triangle alone covers the segment.
            if (bottomRadius > 0) b.Triangle(a, c, e, outward);
            if (topRadius > 0) b.Triangle(c, f, e, outward);
            // Caps need their own corners because their normals point along y, unlike the side's.
            // A zero radius has no cap.
            if (bottomRadius > 0)
            {
                int cb = b.Vertex(new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f));
                int q0 = b.Vertex(d0 * bottomRadius + new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
                int q1 = b.Vertex(d1 * bottomRadius + new Vector3(0, -h, 0), -Vector3.UnitY, new Vector2(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
                b.Triangle(cb, q0, q1, -Vector3.UnitY);
            }
            if (topRadius > 0)
            {
                int ct = b.Vertex(new Vector3(0, h, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f));
                int q0 = b.Vertex(d0 * topRadius + new Vector3(0, h, 0), Vector3.UnitY, new Vector2(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
                int q1 = b.Vertex(d1 * topRadius + new Vector3(0, h, 0), Vector3.UnitY, new Vector2(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
                b.Triangle(ct, q0, q1, Vector3.UnitY);
            }
        }
        return b.Build(name);
    }

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, string name = "cone") =>
        Cylinder(radius, 0f, height, segments, name);

    /// <summary>Collects corners and triangles, winding each triangle so it faces the given outward side.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// The first three lists run in parallel, one entry per corner; _t holds indices into them,
        /// three per triangle.
        /// </summary>
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        /// <summary>
        /// Appends without looking for equal corners, so one position can carry several normals or
        /// texture coordinates.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        public Vector3 Position(int i) => _v[i];

        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // The cross product points to the side from which a, b, c run clockwise, the front
            // face in Mesh's convention. If it opposes outward, swapping b and c turns the
            // triangle round: edges along x and z give -y, so a quad facing up is swapped and one
            // facing down is kept. Triangles of almost no area are dropped, though their corners
            // stay in the lists.
            var f = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (f.LengthSquared() < 1e-24f) return;
            if (Vector3.Dot(f, outward) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        public void Quad(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal) => Quad(origin, u, v, normal, Vector2.Zero, Vector2.One);

        /// <summary>
        /// The corners are origin, origin + u, origin + v and the far one, split along the b–c
        /// diagonal. The normal serves both as shading normal and as outward side, so u and v may
        /// come in either order.
        /// </summary>
        public void Quad(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal, Vector2 uv0, Vector2 uvSize)
        {
            int a = Vertex(origin, normal, uv0);
            int b = Vertex(origin + u, normal, uv0 + new Vector2(uvSize.X, 0));
            int c = Vertex(origin + v, normal, uv0 + new Vector2(0, uvSize.Y));
            int d = Vertex(origin + u + v, normal, uv0 + uvSize);
            Triangle(a, b, c, normal);
            Triangle(b, d, c, normal);
        }

        /// <summary>
        /// Passing the normals keeps Custom from computing its own; null colours leave the mesh
        /// without vertex colours.
        /// </summary>
        public Mesh Build(string name) =>
            Mesh.Custom(_v.ToArray(), _t.ToArray(), _n.ToArray(), _uv.ToArray(), null, name);
    }
}
