using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// Gives a piece of a built rig its look: <paramref name="piece"/> sits at the centre of a box of
/// <paramref name="size"/> metres (its own scale stays 1), a child of <paramref name="bone"/>'s object;
/// <paramref name="color"/> is RGBA in 0..1. The renderer layer attaches a box mesh here.
/// </summary>
public delegate void RigVisualFactory(GameObject piece, HumanBone bone, Vector3 size, Vector4 color);
