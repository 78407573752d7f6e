using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SixFields.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; set; }

    /// <summary>The shape's tight box at the start of a step (moving shapes; the tree's boxes are enlarged).</summary>
    ref TightBox Box { get; }
}

internal struct TightBox
{
    public long Step;
    public JBoundingBox Value;
}

/// <summary>Every convex shape goes into the world wrapped in one of these (offset and rotation in its body's frame).</summary>
internal sealed class OwnedShape : TransformedShape, IOwnedShape
{
    public OwnedShape(RigidBodyShape inner, JVector translation, JMatrix rotation, Collider owner)
        : base(inner, translation, rotation) { Owner = owner; _box.Step = -1; }

    private TightBox _box;
    public Collider Owner { get; set; }
    public ref TightBox Box => ref _box;
}

/// <summary>One triangle of a non-convex mesh collider (vertices already in the body's frame).</summary>
internal sealed class OwnedTriangle : TriangleShape, IOwnedShape
{
    public OwnedTriangle(TriangleMesh mesh, int index) : base(mesh, index) { Owner = null!; _box.Step = -1; }

    private TightBox _box;
    public Collider Owner { get; set; }
    public ref TightBox Box => ref _box;
}
