using System.Collections.Immutable;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// Fades the people who come between the free-look camera and the player, or right up to the
/// lens, so a crowd round the player never fills the screen; they come back to full colour as
/// soon as the view is clear. The monster's own body, big enough to hide a man, fades in those
/// parts that stand between the lens and the person its next blow goes to. Sits on the rig next
/// to <see cref="CameraWallGuard"/>, after it.
/// </summary>
public sealed class CameraOccluderFade : Behaviour
{
    /// <summary>Alpha of a faded person.</summary>
    public float fadedAlpha = 0.3f;

    /// <summary>Radius of the sweep from the pivot to the lens.</summary>
    public float sweepRadius = 0.35f;

    /// <summary>Anyone this close to the lens is faded, wherever they stand.</summary>
    public float nearLens = 1f;

    private const int MaxHits = 16;
    private readonly RaycastHit[] _hits = new RaycastHit[MaxHits];
    private readonly Collider[] _near = new Collider[MaxHits];
    private readonly Dictionary<GameObject, Faded> _known = new();
    private readonly List<Faded> _faded = new();
    private int _frame;
    private Transform? _pivot;
    private Transform? _cam;
    private PivotBasedCameraRig? _rig;
    private FightCues? _cues;
    private Transform? _body;
    private MeshRenderer[] _bodyParts = Array.Empty<MeshRenderer>();
    private Color?[] _bodySaved = Array.Empty<Color?>();
    private bool[] _bodyFaded = Array.Empty<bool>();
    private int _bodyFadedCount;

    /// <summary>Heights on the target (metres) the view must see: the feet with the ring at them, legs, chest, head.</summary>
    private static readonly ImmutableArray<float> s_sightHeights = [0.05f, 0.35f, 1f, 1.6f];

    /// <summary>A person's body: the collider moves with a walking character.</summary>
    public static bool IsCharacter(Collider? c)
    {
        var body = c?.attachedRigidbody;
        return body is not null && !body.IsDestroyed && body.GetComponent<ThirdPersonCharacter>() is not null;
    }

    /// <summary>People faded now.</summary>
    public int FadedCount => _faded.Count;

    public bool IsFaded(GameObject person) => _known.TryGetValue(person, out var f) && f.Seen == _frame;

    /// <summary>Parts of the player's own body faded now, because they hide the next blow's target.</summary>
    public int BodyPartsFaded => _bodyFadedCount;

    public bool IsBodyPartFaded(MeshRenderer part)
    {
        int i = Array.IndexOf(_bodyParts, part);
        return i >= 0 && _bodyFaded[i];
    }

    public override void Start()
    {
        var rig = _rig = GetComponent<PivotBasedCameraRig>();
        _cues = GetComponent<FightCues>();
        _pivot = rig?.pivot;
        _cam = rig?.cameraTransform;
        // The level's people are known from the start, those still asleep too (a squad woken later),
        // so the first time one walks into the view costs nothing; people made later are learnt
        // when they do.
        var people = Host.FindObjectsOfType<ThirdPersonCharacter>(includeInactive: true);
        _known.EnsureCapacity(people.Length + 16);
        _faded.Capacity = Math.Max(_faded.Capacity, people.Length + 16);
        foreach (var motor in people)
        {
            var person = motor.gameObject;
            if (!person.CompareTag(Tags.Player) && !_known.ContainsKey(person)) _known.Add(person, new Faded(person));
        }
    }

    public override void LateUpdate()
    {
        if (_pivot is null || _cam is null || _pivot.IsDestroyed || _cam.IsDestroyed) return;
        _frame++;
        var from = _pivot.position;
        var to = _cam.position;
        var arm = to - from;
        float length = arm.Length();
        if (length > 1e-4f)
        {
            int n = Physics.SphereCastNonAlloc(from, sweepRadius, arm / length, _hits, length, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                Mark(_hits[i].collider);
                _hits[i] = default;
            }
        }
        int m = Physics.OverlapSphereNonAlloc(to, nearLens, _near, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < m; i++)
        {
            Mark(_near[i]);
            _near[i] = null!;
        }

        FadeBodyOverTarget(to);

        // Whoever was not seen in the way this frame gets their colours back.
        for (int i = _faded.Count - 1; i >= 0; i--)
        {
            var f = _faded[i];
            if (f.Seen == _frame && !f.Person.IsDestroyed) continue;
            f.Restore();
            _faded.RemoveAt(i);
            if (f.Person.IsDestroyed) _known.Remove(f.Person);
        }
    }

    public override void OnDisable()
    {
        foreach (var f in _faded) f.Restore();
        _faded.Clear();
        RestoreBody();
    }

    public override void OnDestroy()
    {
        // Whatever still holds on to the rig after its level is gone must not hold the level's people.
        _known.Clear();
        _faded.Clear();
    }

    /// <summary>Fades each part of the monster's body that stands on a line from the lens to the target.</summary>
    private void FadeBodyOverTarget(Vector3 lens)
    {
        var body = _rig?.Target;
        var target = _cues?.target;
        bool look = PlayerState.Of(Host).isTransformed && body is not null && !body.IsDestroyed
            && target is not null && !target.IsDestroyed && target.activeInHierarchy;
        if (body != _body)
        {
            RestoreBody();
            _body = body;
            // A change of body is rare: its parts are learnt once.
            _bodyParts = body is null || body.IsDestroyed ? Array.Empty<MeshRenderer>() : body.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _bodySaved = new Color?[_bodyParts.Length];
            _bodyFaded = new bool[_bodyParts.Length];
        }
        if (!look)
        {
            RestoreBody();
            return;
        }
        var feet = target!.transform.position;
        for (int i = 0; i < _bodyParts.Length; i++)
        {
            var part = _bodyParts[i];
            if (part.IsDestroyed) continue;
            bool hides = false;
            if (part.enabled && part.gameObject.activeInHierarchy)
            {
                var box = part.bounds;
                for (int k = 0; k < s_sightHeights.Length && !hides; k++)
                    hides = SegmentHitsBox(lens, feet + new Vector3(0f, s_sightHeights[k], 0f), box);
            }
            if (hides == _bodyFaded[i]) continue;
            if (hides)
            {
                _bodySaved[i] = part.colorOverride;
                var c = part.color;
                part.colorOverride = new Color(c.r, c.g, c.b, c.a * fadedAlpha);
                _bodyFadedCount++;
            }
            else
            {
                part.colorOverride = _bodySaved[i];
                _bodyFadedCount--;
            }
            _bodyFaded[i] = hides;
        }
    }

    private void RestoreBody()
    {
        for (int i = 0; i < _bodyParts.Length; i++)
        {
            if (!_bodyFaded[i]) continue;
            _bodyFaded[i] = false;
            if (!_bodyParts[i].IsDestroyed) _bodyParts[i].colorOverride = _bodySaved[i];
        }
        _bodyFadedCount = 0;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Bounds box)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        var min = box.min;
        var max = box.max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    private void Mark(Collider? c)
    {
        if (!IsCharacter(c)) return;
        var person = c!.attachedRigidbody!.gameObject;
        if (person.CompareTag(Tags.Player)) return;
        if (!_known.TryGetValue(person, out var f))
        {
            f = new Faded(person);
            _known.Add(person, f);
        }
        f.Seen = _frame;
        if (f.On) return;
        f.Fade(fadedAlpha);
        _faded.Add(f);
    }

    /// <summary>One person's renderers and the colours they had before the fade.</summary>
    private sealed class Faded
    {
        public readonly GameObject Person;
        public int Seen = -1;
        private readonly MeshRenderer[] _renderers;
        private readonly Color?[] _saved;

        public bool On { get; private set; }

        public Faded(GameObject person)
        {
            Person = person;
            _renderers = person.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _saved = new Color?[_renderers.Length];
        }

        public void Fade(float alpha)
        {
            if (On) return;
            On = true;
            for (int i = 0; i < _renderers.Length; i++)
            {
                var r = _renderers[i];
                if (r.IsDestroyed) continue;
                _saved[i] = r.colorOverride;
                var c = r.color;
                r.colorOverride = new Color(c.r, c.g, c.b, c.a * alpha);
            }
        }

        public void Restore()
        {
            if (!On) return;
            On = false;
            for (int i = 0; i < _renderers.Length; i++)
            {
                var r = _renderers[i];
                if (!r.IsDestroyed) r.colorOverride = _saved[i];
            }
        }
    }
}
