using System.Collections;

namespace Cellbreaker.Engine.Core;

/// <summary>A running timed routine. Yielding it from another routine waits for it to end.</summary>
public sealed class Routine : YieldInstruction
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    internal Behaviour Owner { get; }
    internal readonly List<IEnumerator> Stack = new(2);

    internal WaitKind Wait;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal CustomYieldInstruction? Custom;

    public bool IsDone { get; internal set; }

    internal enum WaitKind { NextFrame, Scaled, Realtime, Until, While, Routine, FixedUpdate, EndOfFrame, Custom }
}
