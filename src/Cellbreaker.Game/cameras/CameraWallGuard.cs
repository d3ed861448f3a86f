using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// Keeps the free-look camera out of walls: when something solid stands between the pivot and
/// the camera's resting place, the camera jumps in along its arm to just short of it, and eases
/// back out once the way is clear. People never pull it in: a policeman behind the player would
/// put the lens inside his cap or the player's head; they are faded instead
/// (<see cref="CameraOccluderFade"/>). Put it after the rig, so it works on the rig's new position.
/// </summary>
public sealed class CameraWallGuard : Behaviour
{
    public float returnTime = 0.4f;
    public float sphereCastRadius = 0.2f;
    public float closestDistance = 0.6f;

    /// <summary>Objects with this tag (the player's bodies) never push the camera in.</summary>
    public string dontClipTag = Tags.Player;

    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private Transform? _pivot;
    private Transform? _cam;
    private Vector3 _rest;
    private float _current;
    private float _velocity;

    public override void Start()
    {
        var rig = GetComponent<PivotBasedCameraRig>();
        _pivot = rig?.pivot;
        _cam = rig?.cameraTransform;
        if (_cam is null) return;
        _rest = _cam.localPosition;
        _current = _rest.Length();
    }

    public override void LateUpdate()
    {
        if (_pivot is null || _cam is null) return;
        var from = _pivot.position;
        var dir = _pivot.TransformPoint(_rest) - from;
        float length = dir.Length();
        if (length <= 1e-4f) return;
        dir /= length;

        float target = length;
        int n = Physics.SphereCastNonAlloc(from, sphereCastRadius, dir, _hits, length, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var t = _hits[i].transform;
            if (t is null || t.CompareTag(dontClipTag) || CameraOccluderFade.IsCharacter(_hits[i].collider)) continue;
            target = MathF.Min(target, MathF.Max(closestDistance, _hits[i].distance));
        }

        float dt = Time.deltaTime;
        if (target < _current)
        {
            // In at once: a camera inside a wall shows nothing of the player.
            _current = target;
            _velocity = 0f;
        }
        else if (dt > 0f)
        {
            _current = MathUtil.SmoothDamp(_current, target, ref _velocity, returnTime, dt);
        }
        _cam.localPosition = _rest * (_current / length);
    }
}
