using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Input;

/// <summary>What the rules ask of the pointer of one host: locked or free, shown or hidden. The window applies it.</summary>
public sealed class Cursor
{
    private static readonly ConditionalWeakTable<Host, Cursor> s_cursors = new();

    public static Cursor For(Host host) => s_cursors.GetValue(host, static _ => new Cursor());

    public CursorLockMode lockState { get; set; } = CursorLockMode.None;

    public bool visible { get; set; } = true;
}
