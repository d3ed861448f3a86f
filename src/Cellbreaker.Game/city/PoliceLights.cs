using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.City;

/// <summary>The light bar of a police car: red and blue take turns, a few times a second.</summary>
public sealed class PoliceLights : Behaviour
{
    public MeshRenderer? red;
    public MeshRenderer? blue;
    public float period = 0.5f;

    private static readonly Color RedOn = new(1f, 0.1f, 0.1f, 1f);
    private static readonly Color BlueOn = new(0.15f, 0.35f, 1f, 1f);
    private static readonly Color Off = new(0.18f, 0.18f, 0.2f, 1f);

    public override void Update()
    {
        bool first = Time.time % period < period / 2f;
        if (red is not null) red.color = first ? RedOn : Off;
        if (blue is not null) blue.color = first ? Off : BlueOn;
    }
}
