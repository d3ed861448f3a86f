namespace Cellbreaker.Engine.Core;

/// <summary>Which per-frame hooks a behaviour's class overrides, found once per class.</summary>
[Flags]
internal enum BehaviourKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Contacts = 8,
}
