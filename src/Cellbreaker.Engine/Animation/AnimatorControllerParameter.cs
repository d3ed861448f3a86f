/*
 * Holds a parameter's name, type, list position and default values; the controller's AddFloat,
 * AddInt and AddBool each fill the default that matches the type, and the others stay at zero or
 * false.
 */
namespace Cellbreaker.Engine.Animation;

/// <summary>A named parameter of a controller and the value every animator starts with.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, int index)
    {
        this.name = name;
        this.type = type;
        this.index = index;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public AnimatorControllerParameterType type { get; }
    public int nameHash { get; }
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    public bool defaultBool { get; set; }

    internal int index { get; }

    public override string ToString() => $"{name} ({type})";
}
