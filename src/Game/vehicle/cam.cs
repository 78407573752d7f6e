using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// The level camera: eases behind and above the followed object and looks at a point near it. Fast followers
/// (<see cref="followSpeed"/> of 100 or more) move every frame, the others every physics step.
/// </summary>
public class cam : Behaviour
{
    /// <summary>The widest view the camera is allowed.</summary>
    public const float MaxFieldOfView = 169.9f;

    public SceneObject? carObj;
    public Vector3 lookAtOffset;
    public Vector3 followPosition = new(0, 2, -5);
    public bool useCarRotation = true;
    public bool tiltWithSlopes;
    public float followSpeed = 5;
    public float fingerPinchSpeed = 0.5f;
    public Vector3 goalPos;
    public Vector3 finalLookPos;
    public Camera? myCam;
    public float initFOV;
    public Quaternion goalRot = Quaternion.Identity;

    /// <summary>Start-up: asks for 60 frames a second and reads the camera's field of view.</summary>
    protected override void OnStartup()
    {
        App.TargetFrameRate = 60;
        myCam = Get<Camera>();
        if (myCam == null) Log.Line($"cam on '{Name}': no camera on this object; the field of view is left alone");
        initFOV = myCam?.FieldOfView ?? 60f;
    }

    /// <summary>Frame: pinch, field-of-view cap, and the placement of fast followers.</summary>
    protected override void OnFrame()
    {
        pinchZoom();
        if (myCam != null && myCam.FieldOfView > MaxFieldOfView) myCam.FieldOfView = MaxFieldOfView;
        if (followSpeed >= 100f) moveCamera();
    }

    /// <summary>Physics step: the placement of slow followers.</summary>
    protected override void OnPhysicsStep()
    {
        if (followSpeed < 100f) moveCamera();
    }

    /// <summary>One placement step toward the goal point, then the turn toward the look point.</summary>
    public void moveCamera()
    {
        if (carObj == null) return;
        var car = carObj.Transform;
        var p = car.Position;
        var up = car.Up;
        if (useCarRotation)
        {
            var f = car.Forward;
            var r = car.Right;
            goalPos = p + f * followPosition.Z + up * followPosition.Y + r * followPosition.X;
            finalLookPos = p + f * lookAtOffset.Z + up * lookAtOffset.Y + r * lookAtOffset.X;
        }
        else
        {
            goalPos = p + followPosition;
            finalLookPos = p + lookAtOffset;
        }

        var t = Transform;
        t.Position = MathX.Lerp(t.Position, goalPos, followSpeed * Clock.Delta);
        var look = finalLookPos - t.Position;
        if (tiltWithSlopes)
        {
            if (look.LengthSquared() > 1e-12f) goalRot = MathX.LookRotation(look, up);
            t.Rotation = MathX.Nlerp(t.Rotation, goalRot, followSpeed * 0.05f);
        }
        else t.LookAt(finalLookPos, Vector3.UnitY);
    }

    /// <summary>With exactly two fingers down: spreading lowers <see cref="initFOV"/>, pinching raises it.</summary>
    public void pinchZoom()
    {
        var input = Runtime.Input;
        if (input.TouchCount != 2) return;
        var a = input.Touch(0);
        var b = input.Touch(1);
        float previous = Vector2.Distance(a.Position - a.Delta, b.Position - b.Delta);
        float current = Vector2.Distance(a.Position, b.Position);
        initFOV = Math.Clamp(initFOV + (previous - current) * fingerPinchSpeed, 0.1f, MaxFieldOfView);
    }
}
