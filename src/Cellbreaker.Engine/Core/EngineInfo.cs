namespace Cellbreaker.Engine.Core;

/// <summary>Identity of the engine build, shown in logs.</summary>
public static class EngineInfo
{
    public const string Name = "Cellbreaker Engine";
}
