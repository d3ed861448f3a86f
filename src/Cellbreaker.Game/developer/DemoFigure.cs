/*
 * Assembles a figure from separate renderers under one root and wires it to a DemoWalker. Build
 * puts hips, torso and head straight on the root and makes each limb with Joint, an empty pivot
 * carrying two boxes from Part. The walker receives the four pivots, so turning one transform
 * swings a whole limb.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Developer;

/// <summary>An eleven-part person of boxes and a ball, jointed at shoulders and hips.</summary>
public static class DemoFigure
{
    public static GameObject Build(Host host, string name, Vector3 position, Material suit, Material skin)
    {
        var root = new GameObject(host, name);
        root.transform.position = position;
        Part(host, root.transform, "Hips", new Vector3(0, 0.95f, 0), new Vector3(0.42f, 0.22f, 0.24f), suit);
        Part(host, root.transform, "Torso", new Vector3(0, 1.3f, 0), new Vector3(0.46f, 0.5f, 0.26f), suit);
        var head = Part(host, root.transform, "Head", new Vector3(0, 1.72f, 0), new Vector3(0.28f, 0.3f, 0.28f), skin);
        head.GetComponent<MeshRenderer>()!.shape = MeshShape.Sphere;
        var leftArm = Joint(host, root.transform, "LeftArm", new Vector3(-0.31f, 1.52f, 0), suit, skin, 0.13f, 0.3f, 0.28f);
        var rightArm = Joint(host, root.transform, "RightArm", new Vector3(0.31f, 1.52f, 0), suit, skin, 0.13f, 0.3f, 0.28f);
        // Hip height 0.88 less 0.44 and 0.42 of leg leaves the soles 0.02 above the root.
        var leftLeg = Joint(host, root.transform, "LeftLeg", new Vector3(-0.12f, 0.88f, 0), suit, suit, 0.17f, 0.44f, 0.42f);
        var rightLeg = Joint(host, root.transform, "RightLeg", new Vector3(0.12f, 0.88f, 0), suit, suit, 0.17f, 0.44f, 0.42f);
        // The walker's Update overwrites the root position from its own centre, so a caller must
        // set centre or the figure circles the world origin.
        var walker = root.AddComponent<DemoWalker>();
        walker.leftArm = leftArm;
        walker.rightArm = rightArm;
        walker.leftLeg = leftLeg;
        walker.rightLeg = rightLeg;
        return root;
    }

    /// <summary>A limb hanging from a joint: upper part and lower part, each a box sized without scaling the joint.</summary>
    private static Transform Joint(Host host, Transform parent, string name, Vector3 at, Material upper, Material lower, float thick, float upperLength, float lowerLength)
    {
        var joint = new GameObject(host, name);
        joint.transform.SetParent(parent, false);
        joint.transform.localPosition = at;
        // Boxes are centred on their position, so each drops by half its length: an arm's centres
        // lie at -0.15 and -0.44, the boxes meet at -0.3 and the pivot stays at the top.
        Part(host, joint.transform, name + "Upper", new Vector3(0, -upperLength * 0.5f, 0), new Vector3(thick, upperLength, thick), upper);
        // DemoScene looks up RightArm/RightArmLower, so this suffix and that path must change
        // together.
        Part(host, joint.transform, name + "Lower", new Vector3(0, -upperLength - lowerLength * 0.5f, 0), new Vector3(thick * 0.9f, lowerLength, thick * 0.9f), lower);
        return joint.transform;
    }

    private static GameObject Part(Host host, Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(host, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.meshSize = size;
        r.sharedMaterial = material;
        return go;
    }
}
