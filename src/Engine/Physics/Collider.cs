namespace SixFields.Engine.Physics;

/// <summary>A 3D collision shape on an object; on a body's object or its children it belongs to that body.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }
}
