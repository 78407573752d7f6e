/*
 * Builds the driving rig from the visual body and four wheel meshes: a main physics body carrying
 * the tyre spheres and a low box, a suspension body jointed to it, and a holder for the visual
 * wheels. BuildRig runs from OnCreated, and its result becomes _rigBuilt, which the other hooks
 * check before they touch the nullable rig fields. CheckVisuals comes first, so a refused build
 * leaves the scene as it was. The bodies, tyres, joint and boxes then follow in an order where
 * later steps read fields set by earlier ones.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

// The physics rig, built once from the visual body and wheels when the vehicle is created.
public partial class vehicleController
{
    /// <summary>Measures a wheel mesh into <see cref="boundSize"/>: two equal extents are the wheel's face, the third its width.</summary>
    public void getDiameter(Mesh mesh)
    {
        // The comparison is exact: (0.3, 0.8, 0.8) gives 0.8 from its equal pair, while (0.3, 0.8,
        // 0.79) matches no pair and falls through to the largest extent, also 0.8.
        var s = mesh.Bounds.Size;
        if (s.Z == s.X) boundSize = s.Z;
        else if (s.Z == s.Y) boundSize = s.Z;
        else if (s.X == s.Y) boundSize = s.X;
        else
        {
            boundSize = s.Z;
            if (s.X > boundSize) boundSize = s.X;
            if (s.Y > boundSize) boundSize = s.Y;
        }
    }

    private bool BuildRig()
    {
        if (!CheckVisuals()) return false;
        var self = SceneObject;

        vehicleBody!.SetParent(self, true);

        var centre = (wheelLeftBack!.Transform.Position + wheelLeftFront!.Transform.Position +
                      wheelRightBack!.Transform.Position + wheelRightFront!.Transform.Position) / 4f;
        physicsBody = SceneObject.Create(Name + " physics");
        physicsBody.Transform.SetPositionAndRotation(centre, Transform.Rotation);
        // Moves the vehicle, with the body now its child, to the mean of the wheel positions, so
        // it starts at the same pose as the physics body.
        Transform.Position = centre;

        // The holder has no parent, so OnLateFrame has to carry it to the vehicle's pose and PutAt
        // has to place it separately.
        wheels = SceneObject.Create(Name + " wheels");
        wheels.Transform.SetPositionAndRotation(centre, Transform.Rotation);

        rbody = physicsBody.Add<RigidBody>();
        rbody.ContinuousDetection = true;
        rbody.Mass = 100;
        rbody.AngularDrag = 5;
        rbody.UseGravity = true;

        // MakeTyre hangs tyres on physicsBody and visuals on the wheel holder, so both must exist
        // by now.
        colLB = MakeTyre("colLB", wheelLeftBack, false);
        colLF = MakeTyre("colLF", wheelLeftFront, true);
        colRB = MakeTyre("colRB", wheelRightBack, false);
        colRF = MakeTyre("colRF", wheelRightFront, true);

        suspensionBody = SceneObject.Create(Name + " suspension");
        suspensionBody.Transform.SetPositionAndRotation(centre, physicsBody.Transform.Rotation);
        jbody = suspensionBody.Add<RigidBody>();
        jbody.UseGravity = false;
        jbody.Mass = 10;
        jbody.Drag = 1;
        jbody.AngularDrag = 2;
        jbody.ContinuousDetection = true;
        AddSuspensionJoint(suspensionBody);

        float r = colRF.Get<SphereCollider>()!.Radius;
        float width = Vector3.Distance(wheelLeftFront.Transform.Position, wheelRightFront.Transform.Position);
        float length = Vector3.Distance(wheelLeftFront.Transform.Position, wheelLeftBack.Transform.Position);
        // The boxes sit one radius above the wheel centres: with r = 0.4, a box 0.2 high spans 0.3
        // to 0.5.
        var boxCentre = new Vector3(0, r, 0);

        colSuspension = MakeBox("colSuspension", suspensionBody, SuspensionBoxSize(width, length, r), boxCentre);
        // With r = 0.4 the suspension's centre of mass lies at 0.6 and the main body's at 0.2,
        // below both boxes.
        jbody.CenterOfMass = boxCentre + new Vector3(0, r * 0.5f, 0);
        rbody.CenterOfMass = boxCentre + new Vector3(0, -r * 0.5f, 0);
        // Kept because PutAt restores this centre of mass when it resets the vehicle.
        defaultCOG = rbody.CenterOfMass;

        colBody = MakeBox("colBody", physicsBody, new Vector3(width - r, r * 0.5f, length), boxCentre);
        return true;
    }

    // The rig needs the body and four wheels, each with a mesh on or under it.
    private bool CheckVisuals()
    {
        // Reports just the first missing field, in this order; a second one shows up only once the
        // first is set.
        string? missing = vehicleBody == null ? "vehicleBody" :
            wheelLeftFront == null ? "wheelLeftFront" :
            wheelRightFront == null ? "wheelRightFront" :
            wheelLeftBack == null ? "wheelLeftBack" :
            wheelRightBack == null ? "wheelRightBack" : null;
        if (missing != null)
        {
            Log.Line($"vehicle '{Name}': {missing} is not set; the physics rig is not built");
            return false;
        }
        foreach (var w in new[] { wheelLeftBack!, wheelLeftFront!, wheelRightBack!, wheelRightFront! })
        {
            if (WheelMesh(w) == null)
            {
                Log.Line($"vehicle '{Name}': wheel '{w.Name}' has no mesh on it or under it; the physics rig is not built");
                return false;
            }
        }
        return true;
    }

    private static Mesh? WheelMesh(SceneObject w)
    {
        // Inactive renderers count too, but a mesh without vertices is treated as none, since its
        // bounds could not size a tyre.
        var m = w.GetInChildren<MeshRenderer>(includeInactive: true)?.Mesh;
        return m != null && m.VertexCount > 0 ? m : null;
    }

    /// <summary>
    /// The name selects the contact flag that wheel.setTouchGround reports to, and it must match
    /// the constants in vehicleParts.
    /// </summary>
    private SceneObject MakeTyre(string name, SceneObject visual, bool front)
    {
        var mesh = WheelMesh(visual)!;
        // Overwrites the shared boundSize, so the radius below has to be computed before the next
        // wheel is measured.
        getDiameter(mesh);
        var tyre = SceneObject.Create(name);
        var sphere = tyre.Add<SphereCollider>();
        var vt = visual.Transform;
        if (visual.Children.Count == 0)
        {
            // Half the measured face, scaled to the world: a 0.8 face at scale 1.5 gives a radius
            // of 0.6.
            sphere.Radius = boundSize * 0.5f * vt.LossyScale.Y;
            tyre.Transform.Position = vt.Position + mesh.Bounds.Center;
        }
        else
        {
            sphere.Radius = boundSize * 0.5f * visual.Children[0].Transform.LossyScale.Y;
            tyre.Transform.Position = vt.Position;
        }
        sphere.Material = tirePhysicsMat;
        sphere.Center = Vector3.Zero;
        tyre.SetParent(physicsBody, true);

        // wheel.OnStartup reads these fields, and takes the visual's local position as its rest
        // position, so the reparenting below belongs to the set-up as well.
        var w = tyre.Add<wheel>();
        w.vehicleObj = SceneObject;
        w.wheelLB = name == "colLB";
        w.wheelLF = name == "colLF";
        w.wheelRB = name == "colRB";
        w.wheelRF = name == "colRF";
        w.wheelObj = visual;
        w.wheelHangDistance = wheelHangDistance;
        w.tireTrailWidth = tireTrailWidth;

        if (!front)
        {
            visual.SetParent(wheels, true);
            return tyre;
        }
        // A front wheel gets a pivot at its own position: SteerAndSpin turns the pivot to steer
        // and rolls the visual inside it, which keeps the two rotations apart.
        var pivot = SceneObject.Create(name == "colLF" ? "turnLF" : "turnRF", wheels);
        pivot.Transform.SetPositionAndRotation(vt.Position, wheels!.Transform.Rotation);
        visual.SetParent(pivot, true);
        w.frontTire = true;
        w.turnObj = pivot;
        if (name == "colLF") turnLF = pivot;
        else turnRF = pivot;
        return tyre;
    }

    private void AddSuspensionJoint(SceneObject holder)
    {
        var joint = holder.Add<BallSocketJoint>();
        joint.ConnectedBody = rbody;
        joint.Axis = Vector3.UnitX;
        joint.SwingAxis = Vector3.UnitX;
        joint.EnablePreprocessing = false;
        joint.EnableProjection = true;
        // At the default tension of 1000 the spring is 400,000; twist and swing limits share it.
        var spring = new JointSpring(suspensionTension * 400f, 0.4f);
        joint.TwistLimitSpring = spring;
        joint.LowTwistLimit = -suspensionLengths.X;
        joint.HighTwistLimit = suspensionLengths.X;
        joint.SwingLimitSpring = spring;
        joint.Swing1Limit = suspensionLengths.Y * 0.1f;
        joint.Swing2Limit = suspensionLengths.Z;
        joint.LimitBounciness = 1f;
    }

    /// <summary>The suspension's box: the track less a wheel radius wide, half a radius high, the wheelbase and a wheel's diameter long.</summary>
    public static Vector3 SuspensionBoxSize(float track, float wheelbase, float r) => new(track - r, r * 0.5f, wheelbase + 2 * r);

    /// <summary>
    /// Takes the parent's pose before being attached, so size and centre are measured along the
    /// parent's axes.
    /// </summary>
    private SceneObject MakeBox(string name, SceneObject parent, Vector3 size, Vector3 centre)
    {
        var o = SceneObject.Create(name);
        o.Transform.SetPositionAndRotation(parent.Transform.Position, parent.Transform.Rotation);
        o.SetParent(parent, true);
        var box = o.Add<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.Material = bodyPhysicsMat;
        return o;
    }
}
