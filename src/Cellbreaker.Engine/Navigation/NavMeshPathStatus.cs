namespace Cellbreaker.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,

    /// <summary>The destination cannot be reached; the path ends as close to it as the mesh allows.</summary>
    PathPartial = 1,

    PathInvalid = 2,
}
