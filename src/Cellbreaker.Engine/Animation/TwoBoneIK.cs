using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Animation;

/// <summary>Analytic reach for a limb of two bones (arm or leg), and a limited turn toward a point.</summary>
internal static class TwoBoneIK
{
    /// <summary>
    /// Bends the middle joint so the limb spans the distance to the target, then swings the upper bone
    /// so the end lies on it. <paramref name="weight"/> moves the reach part-way from the animated pose.
    /// </summary>
    public static void Solve(Transform upper, Transform mid, Transform end, Vector3 target, float weight, bool elbow)
    {
        var a = upper.position;
        var b = mid.position;
        var c = end.position;
        var goal = Vector3.Lerp(c, target, Math.Clamp(weight, 0f, 1f));
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;

        float d = Math.Clamp(Vector3.Distance(a, goal), MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);
        var u = a - b;
        var v = c - b;
        float current = Angle(u, v);
        float wanted = MathF.Acos(Math.Clamp((l1 * l1 + l2 * l2 - d * d) / (2f * l1 * l2), -1f, 1f));

        var n = Vector3.Cross(u, v);
        if (n.LengthSquared() < 1e-10f)
        {
            // Straight limb: bend the way the joint bends, forearm forward, shin back.
            n = mid.TransformDirection(Vector3.UnitX) * (elbow ? 1f : -1f);
        }
        n = Vector3.Normalize(n);
        // Turning v about n (= u x v) by a positive angle opens the joint.
        mid.rotation = Quaternion.CreateFromAxisAngle(n, wanted - current) * mid.rotation;

        var reach = end.position - a;
        var toGoal = goal - a;
        upper.rotation = FromTo(reach, toGoal) * upper.rotation;
    }

    /// <summary>Turns a bone's forward (+Z) toward a point, by a fraction of the angle, never past a limit.</summary>
    public static void TurnToward(Transform bone, Vector3 point, float maxDegrees, float fraction)
    {
        var dir = point - bone.position;
        if (dir.LengthSquared() < 1e-8f || fraction <= 0f) return;
        var fwd = bone.TransformDirection(Vector3.UnitZ);
        var q = FromTo(fwd, dir);
        float angle = MathUtil.Angle(Quaternion.Identity, q);
        if (angle < 1e-3f) return;
        float allowed = MathF.Min(angle, maxDegrees) * Math.Clamp(fraction, 0f, 1f);
        bone.rotation = Quaternion.Slerp(Quaternion.Identity, q, allowed / angle) * bone.rotation;
    }

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f) return Quaternion.Identity;
        from /= lf;
        to /= lt;
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }

    private static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        return denom < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f));
    }
}
