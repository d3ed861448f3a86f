namespace Cellbreaker.Game.Animation;

/// <summary>
/// How a character moves: ground speeds of its walk and run (the root motion the motor turns into
/// velocity), cycle lengths, and the sizes of its swings (degrees) and bobs (hip heights).
/// </summary>
public sealed class GaitStyle
{
    public string name { get; init; } = "Human";

    public float walkSpeed { get; init; } = 1.5f;
    public float runSpeed { get; init; } = 5f;
    public float crouchSpeed { get; init; } = 1f;

    /// <summary>Seconds of one full walk cycle (two steps).</summary>
    public float walkCycle { get; init; } = 1f;
    public float runCycle { get; init; } = 0.68f;
    public float idleCycle { get; init; } = 2f;

    /// <summary>Length factor of every action clip (strikes, throws, reactions): heavier is slower.</summary>
    public float tempo { get; init; } = 1f;

    public float strideWalk { get; init; } = 24f;
    public float strideRun { get; init; } = 42f;
    public float kneeWalk { get; init; } = 38f;
    public float kneeRun { get; init; } = 95f;
    public float armSwingWalk { get; init; } = 18f;
    public float armSwingRun { get; init; } = 40f;
    public float elbowRun { get; init; } = 80f;
    public float bobWalk { get; init; } = 0.025f;
    public float bobRun { get; init; } = 0.05f;
    public float leanWalk { get; init; } = 3f;
    public float leanRun { get; init; } = 12f;
    public float twist { get; init; } = 6f;
    /// <summary>Side-to-side roll of the hips per step (degrees); a heavy gait rolls more.</summary>
    public float sway { get; init; } = 2f;
    /// <summary>Forward hunch of the back in every pose.</summary>
    public float stoop { get; init; } = 0f;
    /// <summary>Arms held out from the body at rest.</summary>
    public float armOut { get; init; } = 6f;
    public float elbowBase { get; init; } = 10f;
    public float kneeBase { get; init; } = 4f;
    public float breathe { get; init; } = 1.5f;

    /// <summary>
    /// Share of the full torso turn a punch throws its shoulder in with. Broad shoulders swing the
    /// fist far across the body at the full turn, past someone standing close in front.
    /// </summary>
    public float punchTurn { get; init; } = 1f;

    /// <summary>
    /// Share of the full lift of the upper arm in a punch. Long arms lifted all the way reach over
    /// and past a smaller person pressed up against the body; lifted less, the fist lands on his chest.
    /// </summary>
    public float punchLift { get; init; } = 1f;

    public static GaitStyle Human => new();

    /// <summary>Longer, slower strides, a hunched back, arms held wide, a rolling heavy step.</summary>
    public static GaitStyle Monster => new()
    {
        name = "Monster",
        walkCycle = 1.35f,
        runCycle = 0.9f,
        idleCycle = 2.6f,
        tempo = 1.25f,
        strideWalk = 20f,
        strideRun = 34f,
        kneeWalk = 30f,
        kneeRun = 70f,
        armSwingWalk = 12f,
        armSwingRun = 28f,
        elbowRun = 60f,
        bobWalk = 0.05f,
        bobRun = 0.07f,
        leanWalk = 8f,
        leanRun = 16f,
        twist = 9f,
        sway = 6f,
        stoop = 12f,
        armOut = 20f,
        elbowBase = 25f,
        kneeBase = 14f,
        breathe = 3f,
        punchTurn = 0.8f,
        punchLift = 0.5f,
    };
}
