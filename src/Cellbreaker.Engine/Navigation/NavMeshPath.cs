using System.Numerics;

namespace Cellbreaker.Engine.Navigation;

/// <summary>A computed route: its corner points from start to end, and whether it arrives.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> Corners = new();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners (allocates; use GetCornersNonAlloc per frame).</summary>
    public Vector3[] corners => Corners.ToArray();

    public int cornerCount => Corners.Count;

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, Corners.Count);
        for (int i = 0; i < n; i++) results[i] = Corners[i];
        return n;
    }

    public void ClearCorners()
    {
        Corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < Corners.Count; i++) sum += Vector3.Distance(Corners[i - 1], Corners[i]);
        return sum;
    }
}
