using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SixFields.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; set; }
}

/// <summary>Every convex shape goes into the world wrapped in one of these (offset and rotation in its body's frame).</summary>
internal sealed class OwnedShape : TransformedShape, IOwnedShape
{
    public OwnedShape(RigidBodyShape inner, JVector translation, JMatrix rotation, Collider owner)
        : base(inner, translation, rotation) { Owner = owner; }

    public Collider Owner { get; set; }
}

/// <summary>One triangle of a non-convex mesh collider (vertices already in the body's frame).</summary>
internal sealed class OwnedTriangle : TriangleShape, IOwnedShape
{
    public OwnedTriangle(TriangleMesh mesh, int index) : base(mesh, index) { Owner = null!; }

    public Collider Owner { get; set; }
}
