using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Game.Developer;

/// <summary>Walks a box figure round a circle, swinging its arms and legs.</summary>
public sealed class DemoWalker : Behaviour
{
    public Vector3 centre;
    public float radius = 3f;
    public float speed = 1.4f;
    public float phase;
    public Transform? leftArm, rightArm, leftLeg, rightLeg;

    public override void Update()
    {
        phase += Time.deltaTime * speed / MathF.Max(radius, 0.1f);
        var offset = new Vector3(MathF.Sin(phase), 0f, MathF.Cos(phase)) * radius;
        transform.position = centre + offset;
        // Tangent of the circle, so the figure faces where it walks.
        transform.rotation = MathUtil.LookRotation(new Vector3(MathF.Cos(phase), 0f, -MathF.Sin(phase)));
        float swing = MathF.Sin(phase * radius * 4f) * 35f;
        if (leftArm is not null) leftArm.localEulerAngles = new Vector3(swing, 0f, 0f);
        if (rightArm is not null) rightArm.localEulerAngles = new Vector3(-swing, 0f, 0f);
        if (leftLeg is not null) leftLeg.localEulerAngles = new Vector3(-swing, 0f, 0f);
        if (rightLeg is not null) rightLeg.localEulerAngles = new Vector3(swing, 0f, 0f);
    }
}
