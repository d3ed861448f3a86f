namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// Shakes the camera rig while enabled: a random offset each frame for <see cref="shakeDuration"/>
/// seconds, then back to where it stood when enabled. Hits, lasers and the jump smash switch it on.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public Transform? camTransform;
    public float shakeDuration = 1f;
    public float shakeAmount = 0.2f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    /// <summary>Shakes without end (one extra step a frame, whatever the duration).</summary>
    public bool ShakeContinue;

    public override void Awake()
    {
        if (camTransform is null) camTransform = transform;
    }

    public override void OnEnable()
    {
        if (camTransform is not null) originalPos = camTransform.localPosition;
    }

    public override void Update()
    {
        var t = camTransform;
        if (t is null || t.IsDestroyed) return;
        if (shakeDuration > 0f)
        {
            Shake(t);
        }
        else
        {
            shakeDuration = 0f;
            t.localPosition = originalPos;
        }
        if (ShakeContinue) Shake(t);
    }

    private void Shake(Transform t)
    {
        t.localPosition = originalPos + RandomPoint.InsideUnitSphere(Random) * shakeAmount;
        shakeDuration -= Time.deltaTime * decreaseFactor;
    }
}
