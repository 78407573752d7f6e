using System.Numerics;
using SixFields.Engine.Animation;
using SixFields.Engine.Audio;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;

namespace SixFields.Game.Art;

/// <summary>
/// The tractor, the harvester, their lights, the puddle and boost-pad looks and the engine hum, all made at
/// start-up. Meshes are built in the vehicle's own frame (x right, y up, z forward, ground at y = 0) with vertex
/// colours, so one lit white material draws each body.
/// </summary>
public static class VehicleArt
{
    // Tractor proportions, in metres. The rig measures the wheels, so these also set the physics.
    public const float RearWheelDiameter = 1.5f, RearWheelWidth = 0.5f;
    public const float FrontWheelDiameter = 0.86f, FrontWheelWidth = 0.32f;
    public static readonly Vector3 RearLeftWheel = new(-0.88f, RearWheelDiameter / 2, -0.8f);
    public static readonly Vector3 FrontLeftWheel = new(-0.74f, FrontWheelDiameter / 2, 1.4f);
    public static readonly Vector3 Hitch = new(0f, 0.5f, -1.55f);

    public static readonly Color Rim = Color.Hex("#E8C547");
    public static readonly Color RimShade = Color.Hex("#C9A53A");
    public static readonly Color Metal = Color.Hex("#5A5A5A");
    public static readonly Color DarkMetal = Color.Hex("#3A3A3A");
    public static readonly Color Seat = Color.Hex("#2F2F2F");
    public static readonly Color Steel = Color.Hex("#9AA3A8");
    public static readonly Color Hopper = Color.Hex("#3C7FC0");

    /// <summary>The lit white material every vertex-coloured vehicle part uses.</summary>
    private static readonly ArtSlot<Material> _body = new(static () => new Material("vehicle body") { Lit = true });
    public static Material Body => _body.Value;
    private static readonly ArtSlot<Material> _glass = new(MakeGlass);
    public static Material Glass => _glass.Value;

    private static Material MakeGlass()
    {
        var m = new Material("cab glass") { Blend = BlendMode.Alpha, DoubleSided = true };
        m.SetColor(Palette.CabGlass.WithAlpha(0.35f));
        return m;
    }

    // ---------------------------------------------------------------- building blocks

    /// <summary>A mesh painted one colour through its vertex colours.</summary>
    public static Mesh Tinted(Mesh m, Color c)
    {
        var colors = new Color32[m.VertexCount];
        Array.Fill(colors, (Color32)c);
        m.Colors = colors;
        return m;
    }

    public static Mesh Box(Vector3 size, Color c) => Tinted(MeshShapes.Box(size), c);

    /// <summary>A box whose top face is narrowed and pulled back: bonnets, tanks, cab bases.</summary>
    public static Mesh Wedge(Vector3 size, float topWidth, float topFrontCut, Color c)
    {
        var h = size * 0.5f;
        float tw = h.X * topWidth;
        var v = new[]
        {
            new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, h.Z),
            new Vector3(-tw, h.Y, -h.Z), new Vector3(tw, h.Y, -h.Z), new Vector3(tw, h.Y, h.Z - topFrontCut), new Vector3(-tw, h.Y, h.Z - topFrontCut),
        };
        var quads = new[] { (0, 1, 2, 3), (4, 7, 6, 5), (0, 4, 5, 1), (1, 5, 6, 2), (2, 6, 7, 3), (3, 7, 4, 0) };
        return Solid(v, quads, c);
    }

    // Flat-shaded solid from corner quads; each quad is wound to face away from the centre.
    private static Mesh Solid(Vector3[] corners, (int, int, int, int)[] quads, Color c)
    {
        var centre = Vector3.Zero;
        foreach (var p in corners) centre += p;
        centre /= corners.Length;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var (a, b, cc, d) in quads)
        {
            AddTriangle(verts, tris, corners[a], corners[b], corners[cc], centre);
            AddTriangle(verts, tris, corners[a], corners[cc], corners[d], centre);
        }
        return Tinted(Mesh.Custom(verts.ToArray(), tris.ToArray(), name: "solid").Faceted(), c);
    }

    private static void AddTriangle(List<Vector3> verts, List<int> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 centre)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, (a + b + c) / 3f - centre) < 0) (b, c) = (c, b);
        int i = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c);
        tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
    }

    /// <summary>
    /// A shape turned about the x axis from a profile of (x, radius) points, one colour per profile step;
    /// odd segments of each step take its second colour, so a turning wheel shows its spin.
    /// </summary>
    public static Mesh Lathe((float x, float r)[] profile, (Color a, Color b)[] colours, int segments, string name)
    {
        var verts = new List<Vector3>();
        var cols = new List<Color32>();
        var tris = new List<int>();
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            var (x0, r0) = profile[k];
            var (x1, r1) = profile[k + 1];
            // The profile runs from -x to +x over the top, so the outside of each step is to its left.
            float nx = -(r1 - r0), nr = x1 - x0;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                var p00 = Ring(x0, r0, a0); var p01 = Ring(x0, r0, a1);
                var p10 = Ring(x1, r1, a0); var p11 = Ring(x1, r1, a1);
                float am = (a0 + a1) * 0.5f;
                var outward = new Vector3(nx, nr * MathF.Cos(am), nr * MathF.Sin(am));
                var colour = (Color32)(s % 2 == 0 ? colours[k].a : colours[k].b);
                LatheQuad(verts, cols, tris, p00, p10, p11, p01, outward, colour);
            }
        }
        var mesh = Mesh.Custom(verts.ToArray(), tris.ToArray(), colors: cols.ToArray(), name: name);
        return mesh.Faceted();
    }

    private static Vector3 Ring(float x, float r, float angle) => new(x, r * MathF.Cos(angle), r * MathF.Sin(angle));

    private static void LatheQuad(List<Vector3> v, List<Color32> c, List<int> t, Vector3 a, Vector3 b, Vector3 cc, Vector3 d,
        Vector3 outward, Color32 colour)
    {
        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            var n = Vector3.Cross(q - p, r - p);
            if (n.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(n, outward) < 0) (q, r) = (r, q);
            int i = v.Count;
            v.Add(p); v.Add(q); v.Add(r);
            c.Add(colour); c.Add(colour); c.Add(colour);
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
        }
        Tri(a, b, cc);
        Tri(a, cc, d);
    }

    /// <summary>A tyre with a tread, a recessed rim and a hub, axle along x; its two round extents are its diameter.</summary>
    public static Mesh Wheel(float diameter, float width, Color tyre, Color rim, Color rimShade, string name)
    {
        float r = diameter / 2, w = width;
        var tread = Palette.Tyre;
        var treadDark = Color.Hex("#1E1E1E");
        var profile = new (float, float)[]
        {
            (-0.30f * w, 0), (-0.30f * w, 0.16f * r), (-0.40f * w, 0.22f * r), (-0.40f * w, 0.56f * r),
            (-0.50f * w, 0.64f * r), (-0.50f * w, 0.86f * r), (-0.40f * w, r), (0.40f * w, r),
            (0.50f * w, 0.86f * r), (0.50f * w, 0.64f * r), (0.40f * w, 0.56f * r), (0.40f * w, 0.22f * r),
            (0.30f * w, 0.16f * r), (0.30f * w, 0),
        };
        var colours = new (Color, Color)[]
        {
            (Metal, Metal), (Metal, DarkMetal), (rim, rimShade), (tyre, tyre), (tyre, tyre), (tread, treadDark),
            (tread, treadDark), (tread, treadDark), (tyre, tyre), (tyre, tyre), (rim, rimShade), (Metal, DarkMetal), (Metal, Metal),
        };
        return Lathe(profile, colours, 16, name);
    }

    /// <summary>A round bar along x (axles, pipes, the reel's shaft).</summary>
    public static Mesh Bar(float length, float radius, Color c, int segments = 8) =>
        Lathe(new (float, float)[] { (-length / 2, 0), (-length / 2, radius), (length / 2, radius), (length / 2, 0) },
            new[] { (c, c), (c, c), (c, c) }, segments, "bar");

    /// <summary>Parts placed by translation, rotation (Euler degrees) and scale, merged into one mesh.</summary>
    public sealed class Parts
    {
        private readonly List<(Mesh, Matrix4x4)> _parts = new();

        public Parts Add(Mesh m, Vector3 at, Vector3? euler = null)
        {
            var rot = euler is { } e ? Matrix4x4.CreateFromQuaternion(Engine.MathX.FromEuler(e)) : Matrix4x4.Identity;
            _parts.Add((m, rot * Matrix4x4.CreateTranslation(at)));
            return this;
        }

        public Mesh Build(string name) => Mesh.Combine(_parts, name);
    }

    // ---------------------------------------------------------------- the tractor

    public static Mesh RearWheel() => Wheel(RearWheelDiameter, RearWheelWidth, Palette.Tyre, Rim, RimShade, "rear wheel");
    public static Mesh FrontWheel() => Wheel(FrontWheelDiameter, FrontWheelWidth, Palette.Tyre, Rim, RimShade, "front wheel");

    /// <summary>Bonnet, grille, cab with roof and pillars, mudguards, exhaust, frame and hitch (glass and lights apart).</summary>
    public static Mesh TractorBody()
    {
        var red = Palette.TractorBody;
        var redShade = Color.Hex("#B02A23");
        var p = new Parts()
            // frame and front axle
            .Add(Box(new Vector3(0.62f, 0.34f, 2.9f), DarkMetal), new Vector3(0, 0.62f, 0.25f))
            .Add(Bar(1.3f, 0.07f, DarkMetal), new Vector3(0, FrontLeftWheel.Y, FrontLeftWheel.Z))
            .Add(Bar(1.5f, 0.09f, DarkMetal), new Vector3(0, RearLeftWheel.Y, RearLeftWheel.Z))
            // bonnet with a rounded-off top and the grille
            .Add(Wedge(new Vector3(0.82f, 0.62f, 1.55f), 0.82f, 0.12f, red), new Vector3(0, 1.05f, 0.95f))
            .Add(Box(new Vector3(0.7f, 0.5f, 0.06f), DarkMetal), new Vector3(0, 1.02f, 1.73f))
            .Add(Box(new Vector3(0.9f, 0.08f, 1.5f), redShade), new Vector3(0, 0.74f, 0.95f))
            // exhaust pipe with its cap
            .Add(Bar(0.95f, 0.05f, DarkMetal), new Vector3(0.26f, 1.78f, 1.25f), new Vector3(0, 0, 90))
            .Add(Bar(0.08f, 0.075f, Seat), new Vector3(0.26f, 2.25f, 1.25f), new Vector3(0, 0, 90))
            // cab base, seat and steering wheel
            .Add(Wedge(new Vector3(1.15f, 0.55f, 1.15f), 0.95f, 0f, red), new Vector3(0, 1.12f, -0.55f))
            .Add(Box(new Vector3(0.5f, 0.12f, 0.45f), Seat), new Vector3(0, 1.46f, -0.75f))
            .Add(Box(new Vector3(0.5f, 0.5f, 0.1f), Seat), new Vector3(0, 1.7f, -0.98f))
            .Add(Bar(0.04f, 0.16f, Seat, 10), new Vector3(0, 1.78f, -0.22f), new Vector3(-35, 90, 0))
            // pillars and roof
            .Add(Box(new Vector3(0.07f, 1.0f, 0.07f), DarkMetal), new Vector3(-0.56f, 1.9f, -0.02f))
            .Add(Box(new Vector3(0.07f, 1.0f, 0.07f), DarkMetal), new Vector3(0.56f, 1.9f, -0.02f))
            .Add(Box(new Vector3(0.07f, 1.0f, 0.07f), DarkMetal), new Vector3(-0.56f, 1.9f, -1.08f))
            .Add(Box(new Vector3(0.07f, 1.0f, 0.07f), DarkMetal), new Vector3(0.56f, 1.9f, -1.08f))
            .Add(Wedge(new Vector3(1.36f, 0.14f, 1.34f), 0.9f, 0.05f, red), new Vector3(0, 2.45f, -0.55f))
            // mudguards over the rear wheels: three flat plates following the tyre
            .Add(Fender(), new Vector3(RearLeftWheel.X, RearLeftWheel.Y, RearLeftWheel.Z))
            .Add(Fender(), new Vector3(-RearLeftWheel.X, RearLeftWheel.Y, RearLeftWheel.Z))
            // steps and hitch
            .Add(Box(new Vector3(0.3f, 0.05f, 0.25f), DarkMetal), new Vector3(-0.55f, 0.7f, -0.05f))
            .Add(Box(new Vector3(0.35f, 0.18f, 0.4f), DarkMetal), Hitch + new Vector3(0, 0, 0.2f))
            .Add(Box(new Vector3(0.12f, 0.1f, 0.35f), Steel), Hitch + new Vector3(0, -0.05f, -0.1f));
        return p.Build("tractor body");
    }

    private static Mesh Fender()
    {
        float r = RearWheelDiameter / 2 + 0.08f;
        var plate = Box(new Vector3(RearWheelWidth + 0.12f, 0.05f, 0.62f), Palette.TractorBody);
        var p = new Parts();
        for (int i = -1; i <= 1; i++)
        {
            float a = i * 42f;
            float rad = a * Engine.MathX.Deg2Rad;
            p.Add(plate, new Vector3(0, r * MathF.Cos(rad), r * MathF.Sin(rad)), new Vector3(a, 0, 0));
        }
        return p.Build("fender");
    }

    /// <summary>The cab's four glass panes as one see-through box.</summary>
    public static Mesh CabGlass() => MeshShapes.Box(new Vector3(1.08f, 0.86f, 1.0f), "cab glass");
    public static readonly Vector3 CabGlassAt = new(0, 1.88f, -0.55f);

    /// <summary>Two lamps as one mesh, placed left and right of the centre line.</summary>
    public static Mesh LampPair(Vector3 right, Vector3 size) =>
        new Parts().Add(MeshShapes.Box(size), right).Add(MeshShapes.Box(size), right with { X = -right.X }).Build("lamps");

    public static Mesh Headlamps() => LampPair(new Vector3(0.27f, 1.08f, 1.765f), new Vector3(0.16f, 0.13f, 0.04f));
    public static Mesh BrakeLamps() => LampPair(new Vector3(0.9f, 1.08f, -1.43f), new Vector3(0.16f, 0.09f, 0.04f));
    public static Mesh Indicator(bool left) =>
        new Parts().Add(MeshShapes.Box(new Vector3(0.1f, 0.07f, 0.1f)), new Vector3(left ? -0.62f : 0.62f, 2.38f, 0.12f)).Build("indicator");

    /// <summary>A light's pair of looks: bright and glowing, or dim.</summary>
    public static (Material on, Material off) LightMaterials(string name, Color c)
    {
        var on = new Material(name + " on") { Lit = false };
        on.SetColor(c);
        on.SetColor(Material.EmissionName, c);
        var off = new Material(name + " off");
        off.SetColor(Color.Lerp(c, Color.Hex("#404040"), 0.6f));
        return (on, off);
    }

    /// <summary>The plough: a bar as wide as the working width with curved tines every 0.4 m, on a frame.</summary>
    public static Mesh PlowTool(float width)
    {
        var p = new Parts()
            .Add(Box(new Vector3(0.15f, 0.12f, 0.7f), DarkMetal), new Vector3(0, 0.1f, 0.25f))
            .Add(Box(new Vector3(width, 0.14f, 0.14f), Palette.TractorBody), new Vector3(0, 0.1f, -0.1f));
        int tines = Math.Max(2, (int)MathF.Round((width - 0.2f) / 0.4f) + 1);
        float step = (width - 0.2f) / (tines - 1);
        for (int i = 0; i < tines; i++)
        {
            float x = -(width - 0.2f) / 2 + i * step;
            p.Add(Box(new Vector3(0.06f, 0.45f, 0.08f), Steel), new Vector3(x, -0.12f, -0.12f), new Vector3(-20, 0, 0))
             .Add(Box(new Vector3(0.09f, 0.05f, 0.22f), Steel), new Vector3(x, -0.34f, -0.02f), new Vector3(15, 0, 0));
        }
        return p.Build("plough");
    }

    /// <summary>The seed drill: a blue hopper over a row of coulters as wide as the working width, on two small wheels.</summary>
    public static Mesh SeedingTool(float width)
    {
        var p = new Parts()
            .Add(Box(new Vector3(0.15f, 0.12f, 0.6f), DarkMetal), new Vector3(0, 0.1f, 0.25f))
            .Add(Wedge(new Vector3(width - 0.1f, 0.45f, 0.6f), 0.85f, 0.05f, Hopper), new Vector3(0, 0.42f, -0.3f))
            .Add(Box(new Vector3(width - 0.05f, 0.06f, 0.64f), Rim), new Vector3(0, 0.66f, -0.3f))
            .Add(Box(new Vector3(width, 0.1f, 0.12f), DarkMetal), new Vector3(0, 0.12f, -0.3f))
            .Add(Wheel(0.4f, 0.12f, Palette.Tyre, Rim, RimShade, "drill wheel"), new Vector3(-width / 2 - 0.05f, -0.1f, -0.3f))
            .Add(Wheel(0.4f, 0.12f, Palette.Tyre, Rim, RimShade, "drill wheel"), new Vector3(width / 2 + 0.05f, -0.1f, -0.3f));
        int coulters = Math.Max(2, (int)MathF.Round((width - 0.3f) / 0.25f) + 1);
        float step = (width - 0.3f) / (coulters - 1);
        for (int i = 0; i < coulters; i++)
            p.Add(Box(new Vector3(0.04f, 0.3f, 0.06f), Steel), new Vector3(-(width - 0.3f) / 2 + i * step, -0.08f, -0.3f));
        return p.Build("seed drill");
    }

    /// <summary>The implement going down onto the ground, once, over 0.4 s.</summary>
    public static AnimationClip PloughLowering(Vector3 rest) =>
        new AnimationClip("plough lowering", loop: false)
            .Track("", PoseProperty.LocalPosition, new PoseKey(0f, rest), new PoseKey(0.4f, rest - new Vector3(0f, 0.25f, 0f)));

    // ---------------------------------------------------------------- the harvester

    public static readonly Vector3 ReelAt = new(0, 1.05f, 2.55f);
    /// <summary>The middle of the header's cutting floor.</summary>
    public static readonly Vector3 HeaderAt = new(0, 0.35f, 2.4f);
    public static readonly Vector3 HarvesterFrontWheel = new(-0.95f, 0.72f, 0.9f);
    public static readonly Vector3 HarvesterRearWheel = new(-0.8f, 0.42f, -1.35f);

    /// <summary>Tall body, cab, grain tank, unloading pipe and the wide header (the reel and wheels turn apart).</summary>
    public static Mesh HarvesterBody(float headerWidth)
    {
        float hw = headerWidth;
        var y = Palette.Harvester;
        var yShade = Color.Hex("#D4971A");
        var header = Palette.HarvesterHeader;
        var p = new Parts()
            .Add(Wedge(new Vector3(1.7f, 1.6f, 3.1f), 0.92f, 0.2f, y), new Vector3(0, 1.45f, -0.25f))
            .Add(Box(new Vector3(1.75f, 0.12f, 3.15f), yShade), new Vector3(0, 0.7f, -0.25f))
            // grain tank with its rim, and the unloading pipe folded along the left side
            .Add(Wedge(new Vector3(1.5f, 0.7f, 1.5f), 1.1f, 0f, yShade), new Vector3(0, 2.6f, -0.7f))
            .Add(Box(new Vector3(1.62f, 0.08f, 1.62f), DarkMetal), new Vector3(0, 2.98f, -0.7f))
            .Add(Bar(2.4f, 0.11f, y), new Vector3(-0.95f, 2.4f, -0.3f), new Vector3(0, 90, -8))
            .Add(Bar(0.5f, 0.11f, y), new Vector3(-0.95f, 2.2f, -1.55f), new Vector3(0, 0, 90))
            .Add(Box(new Vector3(0.2f, 0.3f, 0.2f), yShade), new Vector3(-0.95f, 2.3f, 0.95f))
            // cab at the front top
            .Add(Box(new Vector3(1.2f, 0.15f, 1.1f), y), new Vector3(0, 2.3f, 0.85f))
            .Add(Box(new Vector3(1.3f, 0.12f, 1.2f), yShade), new Vector3(0, 3.2f, 0.85f))
            .Add(Box(new Vector3(0.07f, 0.9f, 0.07f), DarkMetal), new Vector3(-0.58f, 2.75f, 1.38f))
            .Add(Box(new Vector3(0.07f, 0.9f, 0.07f), DarkMetal), new Vector3(0.58f, 2.75f, 1.38f))
            // feeder throat and the wide header with its dividers
            .Add(Box(new Vector3(1.1f, 0.55f, 0.9f), yShade), new Vector3(0, 0.95f, 1.6f), new Vector3(20, 0, 0))
            .Add(Box(new Vector3(hw, 0.3f, 1.0f), header), HeaderAt)
            .Add(Box(new Vector3(hw, 0.5f, 0.1f), header), new Vector3(0, 0.6f, 1.95f))
            .Add(Wedge(new Vector3(0.12f, 0.5f, 1.1f), 1f, 0.6f, y), new Vector3(-hw / 2 + 0.02f, 0.55f, 2.45f))
            .Add(Wedge(new Vector3(0.12f, 0.5f, 1.1f), 1f, 0.6f, y), new Vector3(hw / 2 - 0.02f, 0.55f, 2.45f))
            .Add(Bar(hw - 0.2f, 0.06f, Steel), new Vector3(0, 0.32f, 2.9f))
            // axles and the rear lamp bar
            .Add(Bar(1.9f, 0.1f, DarkMetal), new Vector3(0, HarvesterFrontWheel.Y, HarvesterFrontWheel.Z))
            .Add(Bar(1.6f, 0.08f, DarkMetal), new Vector3(0, HarvesterRearWheel.Y, HarvesterRearWheel.Z))
            .Add(Box(new Vector3(1.5f, 0.12f, 0.08f), DarkMetal), new Vector3(0, 1.0f, -1.82f));
        return p.Build("harvester body");
    }

    public static Mesh HarvesterCabGlass() => MeshShapes.Box(new Vector3(1.12f, 0.8f, 1.02f), "harvester glass");
    public static readonly Vector3 HarvesterGlassAt = new(0, 2.75f, 0.85f);

    /// <summary>The reel: six bats around a shaft along x, turned about the shaft while the harvester moves.</summary>
    public static Mesh Reel(float headerWidth)
    {
        var p = new Parts().Add(Bar(headerWidth - 0.3f, 0.06f, Steel), Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f, rad = a * Engine.MathX.Deg2Rad;
            var at = new Vector3(0, 0.45f * MathF.Cos(rad), 0.45f * MathF.Sin(rad));
            p.Add(Box(new Vector3(headerWidth - 0.4f, 0.05f, 0.14f), i % 2 == 0 ? Palette.Harvester : Color.Hex("#D4971A")), at, new Vector3(-a, 0, 0))
             .Add(Box(new Vector3(0.04f, 0.45f, 0.04f), Steel), at * 0.5f, new Vector3(-a + 90, 0, 0));
        }
        return p.Build("reel");
    }

    public static Mesh HarvesterBigWheel() => Wheel(1.44f, 0.55f, Palette.Tyre, Palette.Harvester, Color.Hex("#D4971A"), "harvester wheel");
    public static Mesh HarvesterSmallWheel() => Wheel(0.84f, 0.32f, Palette.Tyre, Palette.Harvester, Color.Hex("#D4971A"), "harvester rear wheel");

    // ---------------------------------------------------------------- on the track

    /// <summary>A low-poly water blob with a lighter rim, lying flat.</summary>
    public static Mesh Puddle(int seed)
    {
        var rnd = new Random(seed);
        const int n = 11;
        var verts = new List<Vector3> { new(0, 0.02f, 0) };
        var cols = new List<Color32> { Palette.Water };
        var light = Color.Lerp(Palette.Water, Color.White, 0.35f);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            float r = 0.85f + (float)rnd.NextDouble() * 0.3f;
            verts.Add(new Vector3(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r));
            cols.Add(light);
        }
        var tris = new List<int>();
        for (int i = 0; i < n; i++)
        {
            // Clockwise seen from above: the face points up.
            tris.Add(0); tris.Add(1 + (i + 1) % n); tris.Add(1 + i);
        }
        return Mesh.Custom(verts.ToArray(), tris.ToArray(), colors: cols.ToArray(), name: "puddle");
    }

    public static Material PuddleMaterial()
    {
        var m = new Material("puddle") { Blend = BlendMode.Alpha };
        m.SetColor(Color.White.WithAlpha(0.85f));
        return m;
    }

    /// <summary>The muddy print a wet tyre leaves.</summary>
    public static Material TyreTrackMaterial()
    {
        var m = new Material("tyre track") { Blend = BlendMode.Alpha, Lit = false, DoubleSided = true };
        m.SetColor(Palette.WetSoil.WithAlpha(0.75f));
        return m;
    }

    /// <summary>A boost pad: a dark slab with three glowing chevrons pointing forward.</summary>
    public static Mesh BoostPad()
    {
        var glow = Color.Hex("#FFB020");
        var p = new Parts().Add(Box(new Vector3(2.6f, 0.06f, 3.2f), DarkMetal), new Vector3(0, 0.03f, 0));
        for (int i = 0; i < 3; i++)
        {
            float z = -0.9f + i * 0.9f;
            p.Add(Box(new Vector3(1.0f, 0.04f, 0.22f), glow), new Vector3(-0.45f, 0.07f, z), new Vector3(0, -40, 0))
             .Add(Box(new Vector3(1.0f, 0.04f, 0.22f), glow), new Vector3(0.45f, 0.07f, z), new Vector3(0, 40, 0));
        }
        return p.Build("boost pad");
    }

    /// <summary>Flames behind a boosted tyre: hot at the wheel, fading to red.</summary>
    public static Material FireMaterial()
    {
        var m = new Material("fire trail") { Blend = BlendMode.Additive, Lit = false, DoubleSided = true };
        m.SetColor(Color.Hex("#FF8A1E"));
        m.SetColor(Material.EmissionName, Color.Hex("#FF6A00"));
        return m;
    }

    public static Material SprayMaterial()
    {
        var m = new Material("spray") { Blend = BlendMode.Alpha, Lit = false };
        m.SetColor(Color.Lerp(Palette.Water, Color.White, 0.4f).WithAlpha(0.8f));
        return m;
    }

    /// <summary>A sprinkler: a post with a nozzle head.</summary>
    public static Mesh Sprinkler() =>
        new Parts()
            .Add(Box(new Vector3(0.12f, 1.0f, 0.12f), Steel), new Vector3(0, 0.5f, 0))
            .Add(Bar(0.3f, 0.09f, Metal), new Vector3(0, 1.05f, 0), new Vector3(0, 0, 90))
            .Add(Box(new Vector3(0.3f, 0.05f, 0.3f), DarkMetal), new Vector3(0, 0.02f, 0))
            .Build("sprinkler");

    /// <summary>A soft dark disc lying on the ground under the vehicle, in place of a cast shadow.</summary>
    public static Material BlobShadowMaterial()
    {
        var t = new Texture(64, 64, "blob shadow") { Repeat = false };
        Painter.RadialGradient(t, new Color(0f, 0f, 0f, 0.45f), new Color(0f, 0f, 0f, 0f));
        var m = new Material("blob shadow") { Blend = BlendMode.Alpha, Lit = false, MainTexture = t };
        return m;
    }

    /// <summary>Grey puffs from the exhaust: a few at idle, drifting up and spreading.</summary>
    public static void ExhaustSmoke(ParticleSystem ps)
    {
        var m = new Material("exhaust smoke") { Blend = BlendMode.Alpha, Lit = false };
        var t = new Texture(32, 32, "puff") { Repeat = false };
        Painter.RadialGradient(t, Color.White, Color.White.WithAlpha(0f));
        m.MainTexture = t;
        ps.SharedMaterial = m;
        ps.EmissionRate = 7f;
        ps.Lifetime = 1.3f;
        ps.StartSpeed = 1.2f;
        ps.StartSize = 0.18f;
        ps.EndSizeFactor = 4f;
        ps.ConeAngle = 12f;
        ps.GravityScale = -0.05f;
        ps.StartColor = Color.Hex("#6A6A6A").WithAlpha(0.55f);
        ps.EndColor = Color.Hex("#B0B0B0").WithAlpha(0f);
        ps.MaxParticles = 40;
        ps.CastShadows = false;
    }

    /// <summary>Where the exhaust pipe ends, in the tractor's frame.</summary>
    public static readonly Vector3 ExhaustTop = new(0.26f, 2.3f, 1.25f);

    // ---------------------------------------------------------------- sound

    /// <summary>
    /// The engine hum: a low diesel note with its harmonics, a firing chug and a little rasp, exactly one second
    /// long in whole cycles so it loops without a click; the controller bends its pitch with the speed.
    /// </summary>
    public static AudioClip EngineHum()
    {
        const int rate = 22050;
        var rnd = new Random(7);
        var noise = new float[rate];
        float smooth = 0;
        for (int i = 0; i < rate; i++)
        {
            smooth += ((float)rnd.NextDouble() * 2f - 1f - smooth) * 0.08f;
            noise[i] = smooth;
        }
        var s = new float[rate];
        for (int i = 0; i < rate; i++)
        {
            float t = (float)i / rate;
            float chug = 0.65f + 0.35f * MathF.Sin(MathF.Tau * 12f * t);
            float tone = 0.55f * MathF.Sin(MathF.Tau * 48f * t) + 0.3f * MathF.Sin(MathF.Tau * 96f * t + 0.5f) +
                         0.15f * MathF.Sin(MathF.Tau * 144f * t + 1.1f) + 0.08f * MathF.Sin(MathF.Tau * 240f * t);
            s[i] = Math.Clamp((tone * chug + noise[i] * 1.6f) * 0.45f, -1f, 1f);
        }
        return new AudioClip("engine hum", s, rate);
    }
}
