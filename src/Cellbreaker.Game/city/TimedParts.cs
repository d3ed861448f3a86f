namespace Cellbreaker.Game.City;

/// <summary>
/// Parts of an effect that end before the effect does (an explosion's blast, its open fire): each
/// is shown again whenever the effect wakes and put out once its seconds have run, so a pooled
/// effect plays the same every time it is used.
/// </summary>
public sealed class TimedParts : Behaviour
{
    public GameObject[] parts = Array.Empty<GameObject>();

    /// <summary>Scaled seconds each of <see cref="parts"/> lasts after a waking.</summary>
    public float[] seconds = Array.Empty<float>();

    private float _woken;
    private int _left;

    public override void OnEnable()
    {
        _woken = Time.time;
        _left = 0;
        foreach (var part in parts)
        {
            if (part is null || part.IsDestroyed) continue;
            part.SetActive(true);
            _left++;
        }
    }

    public override void Update()
    {
        if (_left == 0) return;
        float since = Time.time - _woken;
        int n = Math.Min(parts.Length, seconds.Length);
        for (int i = 0; i < n; i++)
        {
            var part = parts[i];
            if (part is null || part.IsDestroyed || !part.activeSelf || since < seconds[i]) continue;
            part.SetActive(false);
            _left--;
        }
    }
}
