using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Animation;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// A snowman that rises out of the ground when the target is near and it is on screen, sinks again when the target
/// is far and it is off screen, always turns to face the target, and bursts into debris when the vehicle hits it,
/// coming back hidden five seconds later.
/// </summary>
public sealed class snowman : Behaviour
{
    public Transform? targetObj;
    public float seeDistance = 60f;
    public SceneObject? exploderObj;
    public Animator? anim;
    public string behaviour = "hidden";
    public float n = 0f;
    public bool isVisible = false;

    /// <summary>Start-up: its animator.</summary>
    protected override void OnStartup() => anim = GetInChildren<Animator>();

    /// <summary>Frame: looks at the target and comes out or hides by distance and visibility.</summary>
    protected override void OnFrame()
    {
        isVisible = GetInChildren<Renderer>()?.IsVisible ?? false;
        if (targetObj == null || targetObj.SceneObject.IsDestroyed) return;
        n = Vector3.Distance(Transform.Position, targetObj.Position);
        faceTarget();
        if (behaviour == "hidden")
        {
            if (isVisible && n <= seeDistance)
            {
                behaviour = "idle";
                anim?.SetBool("hidden", false);
            }
        }
        else if (behaviour == "idle" && !isVisible && n > seeDistance)
        {
            behaviour = "hidden";
            anim?.SetBool("hidden", true);
        }
    }

    private void faceTarget() => Turning.Face(Transform, targetObj!.Position, 5f * Clock.Delta);

    /// <summary>Trigger entry: a vehicle hit bursts an uncovered snowman.</summary>
    protected override void OnTriggerEntry(Collider other)
    {
        if (behaviour == "hidden") return;
        if (!VehicleHit.IsVehicle(other.SceneObject.Name)) return;
        explode(VehicleHit.PointBetween(other, SceneObject));
    }

    private void explode(Vector3 hitPoint)
    {
        SceneObject.SetActive(false);
        if (exploderObj != null)
        {
            var copy = SceneObject.CopyOf(exploderObj, Transform.Position, Transform.Rotation);
            copy.SetActive(true);
            copy.Get<exploder>()?.explode(hitPoint);
        }
        CallLater(nameof(reset), 5f);
    }

    /// <summary>Delayed call: back in its place, hidden in the ground.</summary>
    public void reset()
    {
        SceneObject.SetActive(true);
        behaviour = "hidden";
        if (anim == null) return;
        anim.SetBool("hidden", true);
        anim.Play("snowman_hide");
    }
}
