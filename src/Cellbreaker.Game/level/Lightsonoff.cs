namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// A blinking light: every frame the light is switched on, and each switch-on is followed by a
/// switch-off three scaled seconds later. Frozen time freezes the switch-offs, so the light stays on.
/// </summary>
public sealed class Lightsonoff : Behaviour
{
    public const float OnSeconds = 3f;

    public GameObject? light;

    // When each pending switch-off falls due, oldest first: one per frame, as a routine per
    // frame would, without making one.
    private readonly Queue<float> _offAt = new();
    private float _lastDue = float.NegativeInfinity;

    public override void Update()
    {
        if (light is null) return;
        light.SetActive(true);
        // Switch-offs due at the same moment act as one: frozen time adds none.
        float due = Time.time + OnSeconds;
        if (due != _lastDue) _offAt.Enqueue(_lastDue = due);
    }

    public override void LateUpdate()
    {
        if (light is null) return;
        bool off = false;
        float now = Time.time;
        while (_offAt.Count > 0 && _offAt.Peek() <= now)
        {
            _offAt.Dequeue();
            off = true;
        }
        if (off) light.SetActive(false);
    }

    public override void OnDisable()
    {
        _offAt.Clear();
        _lastDue = float.NegativeInfinity;
    }
}
