namespace Cellbreaker.Engine.Core;

/// <summary>A designer's template: a builder that makes a fresh copy of an object each time.</summary>
public sealed class Template
{
    public Template(string name, Func<Host, GameObject> build)
    {
        this.name = name;
        Build = build;
    }

    public string name { get; }

    internal Func<Host, GameObject> Build { get; }

    public override string ToString() => name;
}
