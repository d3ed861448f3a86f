using System.Numerics;

namespace Cellbreaker.Engine.Animation;

/// <summary>Weighted sum of poses; rotations are blended by normalised weighted sum, which is close
/// enough to a slerp for the small spreads between neighbouring clips.</summary>
internal sealed class PoseAccumulator
{
    private readonly Vector4[] _sums = new Vector4[HumanBones.Count];
    private Vector3 _hips;
    private float _weight;

    public float Weight => _weight;

    public void Clear()
    {
        Array.Clear(_sums);
        _hips = Vector3.Zero;
        _weight = 0f;
    }

    public void Add(AnimationPose pose, float weight)
    {
        if (weight <= 0f) return;
        var rots = pose.rotations;
        for (int i = 0; i < _sums.Length; i++)
        {
            var q = rots[i];
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            // q and -q are the same turn; keep every sample on one side so they do not cancel.
            var reference = _sums[i] == Vector4.Zero ? Vector4.UnitW : _sums[i];
            if (Vector4.Dot(reference, v) < 0f) v = -v;
            _sums[i] += v * weight;
        }
        _hips += pose.hipsOffset * weight;
        _weight += weight;
    }

    public void Resolve(AnimationPose into)
    {
        var rots = into.rotations;
        for (int i = 0; i < _sums.Length; i++)
        {
            var s = _sums[i];
            float len = s.Length();
            rots[i] = len < 1e-8f ? Quaternion.Identity : new Quaternion(s.X / len, s.Y / len, s.Z / len, s.W / len);
        }
        into.hipsOffset = _weight > 1e-8f ? _hips / _weight : Vector3.Zero;
    }
}
