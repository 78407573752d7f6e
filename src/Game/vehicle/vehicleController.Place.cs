using System.Numerics;

namespace SixFields.Game;

// Moving the whole rig at once, at rest, as a level does when it puts the vehicle back.
public partial class vehicleController
{
    /// <summary>Puts the vehicle, its physics bodies and its wheels at a pose, standing still, with no boost running.</summary>
    public void PutAt(Vector3 position, Quaternion rotation)
    {
        if (!_rigBuilt) return;
        physicsBody!.Transform.SetPositionAndRotation(position, rotation);
        suspensionBody!.Transform.SetPositionAndRotation(position, rotation);
        Transform.SetPositionAndRotation(position, rotation);
        wheels!.Transform.SetPositionAndRotation(position, rotation);
        vehicleBody!.Transform.Rotation = rotation;
        rbody!.Velocity = Vector3.Zero;
        rbody.AngularVelocity = Vector3.Zero;
        jbody!.Velocity = Vector3.Zero;
        jbody.AngularVelocity = Vector3.Zero;
        SetCentreOfMass(defaultCOG);
        inputX = 0f;
        xVel = 0f;
        zVel = 0f;
        airTime = 0f;
        unstableTime = 0f;
        speedboostLife = 0f;
        speedboostStrength = 0f;
        if (speedboostON) EndBoost();
    }
}
