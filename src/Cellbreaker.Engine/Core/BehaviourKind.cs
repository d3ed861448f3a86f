namespace Cellbreaker.Engine.Core;

/// <summary>Which per-frame hooks a behaviour's class overrides, found once per class.</summary>
[Flags]
internal enum BehaviourKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    CollisionEnter = 64,
    CollisionStay = 128,
    CollisionExit = 256,
}
