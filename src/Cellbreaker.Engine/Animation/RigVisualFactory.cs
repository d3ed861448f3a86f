using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// Gives a piece of a built rig its look: <paramref name="piece"/> sits at the centre of a box of
/// <paramref name="size"/> metres (its own scale stays 1), a child of <paramref name="bone"/>'s object;
/// <paramref name="material"/> is the rig's material for that part (skin, top, bottom or shoes).
/// </summary>
public delegate void RigVisualFactory(GameObject piece, HumanBone bone, Vector3 size, Material material);
