using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// Fades the people who come between the free-look camera and the player, or right up to the
/// lens, so a crowd round the player never fills the screen; they come back to full colour as
/// soon as the view is clear. Sits on the rig next to <see cref="CameraWallGuard"/>, after it.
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

    /// <summary>A person's body: the collider moves with a walking character.</summary>
    public static bool IsCharacter(Collider? c)
    {
        var body = c?.attachedRigidbody;
        return body is not null && !body.IsDestroyed && body.GetComponent<ThirdPersonCharacter>() is not null;
    }

    /// <summary>People faded now.</summary>
    public int FadedCount => _faded.Count;

    public bool IsFaded(GameObject person) => _known.TryGetValue(person, out var f) && f.Seen == _frame;

    public override void Start()
    {
        var rig = GetComponent<PivotBasedCameraRig>();
        _pivot = rig?.pivot;
        _cam = rig?.cameraTransform;
        // The level's people are known from the start, so the first time one walks into the view
        // costs nothing; people who come later are learnt when they do.
        var people = Host.FindObjectsOfType<ThirdPersonCharacter>();
        _known.EnsureCapacity(people.Length + 16);
        _faded.Capacity = Math.Max(_faded.Capacity, people.Length + 16);
        foreach (var motor in people)
        {
            var person = motor.gameObject;
            if (!person.CompareTag("Player") && !_known.ContainsKey(person)) _known.Add(person, new Faded(person));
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
    }

    private void Mark(Collider? c)
    {
        if (!IsCharacter(c)) return;
        var person = c!.attachedRigidbody!.gameObject;
        if (person.CompareTag("Player")) return;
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
