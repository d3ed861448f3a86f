namespace Cellbreaker.Game.City;

/// <summary>
/// Counts its way through a chain of points as the follower on the same object reaches its
/// target; it hands the points to nobody, so it only keeps the count.
/// </summary>
public sealed class MovingPoints : Behaviour
{
    public Transform? PointsParent;
    public Transform?[] targetArray = Array.Empty<Transform?>();
    public int pointCount;
    public float targetSwitchDistance = 5f;

    private AICharacterControl? _follower;

    public override void Start()
    {
        _follower = GetComponent<AICharacterControl>();
        if (PointsParent is null) return;
        targetArray = new Transform?[PointsParent.childCount];
        for (int i = 0; i < targetArray.Length; i++) targetArray[i] = PointsParent.GetChild(i);
    }

    public override void Update()
    {
        if (targetArray.Length == 0 || _follower?.target is not { } target || target.IsDestroyed) return;
        if (Vector3.Distance(transform.position, target.position) < targetSwitchDistance)
            pointCount = (pointCount + 1) % targetArray.Length;
    }
}
