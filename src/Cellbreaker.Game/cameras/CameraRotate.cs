/*
 * Keeps a camera circling a target at an eased distance and angle. Init takes its starting state
 * from the current transform and runs from both OnEnable and Start, so enabling again restarts
 * from the present view. Each LateUpdate picks one of zoom, drag or idle, then applies the wheel
 * and places the camera from the resulting rotation and distance. The angles and desired distance
 * carry over between frames as goals that the transform eases toward.
 */
using Cellbreaker.Engine.Input;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// An orbit camera driven by the pointer: drag to orbit, wheel (or Alt+Control with the middle
/// button) to zoom, and a slow automatic orbit after a moment of idling. Its steps use a fixed
/// 0.02 rather than the frame time, so it keeps answering while the game is frozen.
/// </summary>
public sealed class CameraRotate : Behaviour
{
    private const float Step = 0.02f;

    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomSpeed = 40;
    public float zoomDampening = 5f;
    /// <summary>
    /// Idle time before the automatic orbit, counted in Steps: 1 takes about 50 frames. Zero or
    /// less turns the orbit off.
    /// </summary>
    public float rotateOnOff = 1f;

    public float xDeg;
    public float yDeg;
    public float currentDistance;
    public float desiredDistance;
    public Quaternion currentRotation = Quaternion.Identity;
    public Quaternion desiredRotation = Quaternion.Identity;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 position;
    public float idleTimer;
    public float idleSmooth;

    public override void Start() => Init();

    public override void OnEnable() => Init();

    public void Init()
    {
        if (targetObject is null || targetObject.IsDestroyed)
        {
            // With no target, a pivot is made averageDistance straight ahead, so with a zero
            // targetOffset the camera stays where it is.
            var go = new GameObject(Host, "Cam Target");
            go.transform.position = transform.position + transform.forward * averageDistance;
            targetObject = go.transform;
        }

        currentDistance = averageDistance;
        desiredDistance = averageDistance;

        rotation = transform.rotation;
        currentRotation = transform.rotation;
        desiredRotation = transform.rotation;

        xDeg = MathUtil.Angle(Vector3.UnitX, transform.right);
        yDeg = MathUtil.Angle(Vector3.UnitY, transform.up);

        position = targetObject.position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
    }

    public override void LateUpdate()
    {
        var target = targetObject;
        if (target is null || target.IsDestroyed) return;
        var input = Input;
        var axes = input.Virtual;

        if (input.GetMouseButton(2) && input.GetKey(KeyCode.LeftAlt) && input.GetKey(KeyCode.LeftControl))
        {
            // Scales with distance, so zooming slows close in: at 5, an axis value of 1 gives 5 *
            // -0.1, leaving 4.5.
            desiredDistance += MathF.Abs(desiredDistance) * (axes.GetAxis("Mouse Y") * -Step * zoomSpeed * 0.125f);
        }
        else if (input.GetMouseButton(0) || input.touchCount > 0)
        {
            xDeg += axes.GetAxis("Mouse X") * xSpeed * Step;
            yDeg -= axes.GetAxis("Mouse Y") * ySpeed * Step;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = MathUtil.FromEuler(yDeg, xDeg, 0f);
            currentRotation = transform.rotation;
            // Covers a tenth of the remaining turn per frame at the default dampening; the clamp
            // prevents overshoot.
            rotation = Quaternion.Lerp(currentRotation, desiredRotation, Math.Clamp(zoomDampening * Step, 0f, 1f));
            transform.rotation = rotation;
            idleTimer = 0f;
            idleSmooth = 0f;
        }
        else
        {
            idleTimer += Step;
            if (idleTimer > rotateOnOff && rotateOnOff > 0f)
            {
                // Growth feeds on itself, from 0.0001 on the first frame, so the orbit starts
                // gently and tops out at 0.2 degrees a frame with xSpeed 200.
                idleSmooth = Math.Clamp(idleSmooth + (idleSmooth + Step) * 0.005f, 0f, 1f);
                xDeg += idleSmooth * xSpeed * 0.001f;
            }
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = MathUtil.FromEuler(yDeg, xDeg, 0f);
            rotation = Quaternion.Lerp(currentRotation, desiredRotation, Math.Clamp(zoomDampening * Step * 2f, 0f, 1f));
            transform.rotation = rotation;
        }

        desiredDistance -= axes.GetAxis("Mouse ScrollWheel") * Step * zoomSpeed * MathF.Abs(desiredDistance);
        // Bounds both zoom inputs. Keep minDistance above zero, since steps proportional to a zero
        // distance would never leave it, and not above maxDistance, or Math.Clamp throws.
        desiredDistance = Math.Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance = MathUtil.Lerp(currentDistance, desiredDistance, zoomDampening * Step);

        // The offset is subtracted in world axes, so a positive Y lowers the camera.
        position = target.position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        transform.position = position;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        // Takes off at most one turn before clamping: 400 becomes 40, -370 becomes -10.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
