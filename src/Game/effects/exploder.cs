using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// A breakable prop whose direct children are its debris. The first touch (or a call to <see cref="explode"/>)
/// blows the pieces away; <see cref="waitBeforeCleanup"/> seconds later the pieces that have come to rest
/// freeze and shrink away, unseen pieces go at once, and the prop removes itself once no piece is left.
/// </summary>
public sealed class exploder : Behaviour
{
    public string Note = "Put this on an object with a trigger collider; the meshes placed inside it as children become the debris.";
    public PhysicsMaterial? physicsMat;
    public float debrisForce = 1f;
    public float debrisForceRadius = 3f;
    public SceneObject? particlesEmitter;
    public Vector3 particleEmitterOffset = new(0f, 1f, 0f);
    public float waitBeforeCleanup = 5f;
    public bool deleteOutOfViewDebris = true;
    public bool shrinkDebris = true;
    public bool shrinkWhileMoving = false;
    public List<SceneObject> debrisList = new();
    public bool hit;
    public bool cleanup;
    public SceneObject? particlesEmitterObj;
    public ParticleSystem? particles;

    /// <summary>Creation step: a trigger when the prop has no collider, and the pieces (see <see cref="preparePieces"/>).</summary>
    protected override void OnCreated()
    {
        if (Get<Collider>() == null)
        {
            var sphere = SceneObject.Add<SphereCollider>();
            sphere.IsTrigger = true;
            FitAroundPieces(sphere);
        }
        preparePieces();
    }

    /// <summary>
    /// Every child made a still, weightless piece with its hull switched off. A breakable template calls it when it is
    /// built, so its copies carry ready pieces and a burst makes no hulls; pieces made already stay as they are.
    /// </summary>
    public void preparePieces()
    {
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!debrisList.Contains(child)) debrisList.Add(child);
            if (child.Get<RigidBody>() != null) continue;
            var body = child.Add<RigidBody>();
            body.Mass = 0.00001f;
            body.IsKinematic = true;
            if (child.Get<Collider>() != null) continue;
            var hull = child.Add<MeshCollider>();
            hull.Convex = true;
            var mesh = child.Get<MeshRenderer>()?.Mesh;
            if (mesh != null) hull.SetMesh(mesh.Vertices, mesh.Triangles);
            hull.Material = physicsMat;
            hull.Enabled = false;
        }
    }

    // The sphere an added trigger gets: it reaches round all the pieces, so any touch of the prop counts.
    private void FitAroundPieces(SphereCollider sphere)
    {
        var renderers = SceneObject.GetAllInChildren<Renderer>();
        if (renderers.Count == 0) return;
        var bounds = renderers[0].WorldBounds;
        for (int i = 1; i < renderers.Count; i++)
        {
            var b = renderers[i].WorldBounds;
            bounds.Encapsulate(b.Min);
            bounds.Encapsulate(b.Max);
        }
        var scale = Transform.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (s < 1e-6f) return;
        sphere.Center = Transform.InverseTransformPoint(bounds.Center);
        sphere.Radius = MathF.Max(bounds.Extents.Length() / s, 0.05f);
    }

    /// <summary>Trigger entry: something touched the prop.</summary>
    protected override void OnTriggerEntry(Collider other) => Touched(other);

    /// <summary>Collision entry: a body ran into the prop.</summary>
    protected override void OnCollisionEntry(Collider other) => Touched(other);

    private void Touched(Collider other)
    {
        // A piece's own collider inside the prop's trigger is not a touch from outside.
        if (debrisList.Contains(other.SceneObject)) return;
        explode(VehicleHit.PointBetween(other, SceneObject));
    }

    /// <summary>The explosion strength each piece gets: a fiftieth of <see cref="debrisForce"/>.</summary>
    public static float PushStrength(float debrisForce) => debrisForce / 50f;

    /// <summary>Blows the pieces away from the hit point, once; the clean-up starts <see cref="waitBeforeCleanup"/> seconds later.</summary>
    public void explode(Vector3 hitPoint)
    {
        if (hit) return;
        hit = true;
        for (int i = debrisList.Count - 1; i >= 0; i--)
        {
            var piece = debrisList[i];
            var body = piece.Get<RigidBody>();
            if (body != null)
            {
                body.IsKinematic = false;
                body.AddExplosionForce(PushStrength(debrisForce), hitPoint, debrisForceRadius);
            }
            var hull = piece.Get<MeshCollider>();
            if (hull != null) hull.Enabled = true;
            piece.SetParent(null, true);
        }
        if (particlesEmitter != null)
        {
            particlesEmitterObj = SceneObject.CopyOf(particlesEmitter, Transform.Position + particleEmitterOffset, Transform.Rotation);
            particles = particlesEmitterObj.GetInChildren<ParticleSystem>();
        }
        CallLater(nameof(startCleanup), waitBeforeCleanup);
    }

    /// <summary>Delayed call: the clean-up runs from now on.</summary>
    public void startCleanup() => cleanup = true;

    /// <summary>Frame: while cleaning up, pieces at rest freeze and shrink, unseen pieces go, and the empty prop goes.</summary>
    protected override void OnFrame()
    {
        if (!cleanup) return;
        float dt = Clock.Delta;
        for (int i = debrisList.Count - 1; i >= 0; i--)
        {
            var piece = debrisList[i];
            if (piece == null || piece.IsDestroyed) { debrisList.RemoveAt(i); continue; }
            bool shrink = shrinkWhileMoving;
            var body = piece.Get<RigidBody>();
            if (body == null || body.IsKinematic) shrink = shrinkDebris || shrinkWhileMoving;
            else if (body.Velocity.Length() < 0.01f)
            {
                body.IsKinematic = true;
                var hull = piece.Get<MeshCollider>();
                if (hull != null) hull.Enabled = false;
            }
            var look = piece.Get<Renderer>();
            bool outOfView = (look == null || !look.IsVisible) && deleteOutOfViewDebris;
            if (shrink)
            {
                float s = piece.Transform.LocalScale.X;
                if (s > 0.01f)
                {
                    s += (0f - s) * (0.8f * dt);
                    piece.Transform.LocalScale = new Vector3(s, s, s);
                }
                else
                {
                    Delete(i);
                    continue;
                }
            }
            if (outOfView) Delete(i);
        }
        if (debrisList.Count > 0) return;
        if (particlesEmitter != null && particles != null && !particles.IsAlive()) particlesEmitterObj?.Destroy();
        SceneObject.Destroy();
    }

    private void Delete(int i)
    {
        var piece = debrisList[i];
        debrisList.RemoveAt(i);
        piece.Destroy();
    }
}
