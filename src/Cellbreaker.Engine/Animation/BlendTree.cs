/*
 * Blends child motions by weights worked out from one or two float parameters. Children and
 * positions sit in parallel lists, with a 1D threshold stored as the X of its position. Resolve
 * looks up the parameter indices and passes the controller on to the children. After that,
 * GetLength, Evaluate and FindDominantClip each recompute the weights from the current float
 * values and recurse into children that carry enough weight, so trees can nest. Children must be
 * added before the tree is resolved or frozen.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// Motions blended by float parameters: along a line of thresholds (1D) or over points of a plane
/// (2D, gradient-band weights). All children share the state's normalised time; the tree's length is
/// the weighted length of its children.
/// </summary>
public sealed class BlendTree : Motion
{
    /// <summary>
    /// Also sizes the stack buffers for weights below, so the limit checked in Add is what keeps
    /// the children within them.
    /// </summary>
    private const int MaxChildren = 32;
    /// <summary>
    /// Children at or below this share of their own tree are skipped; the remaining weights are not
    /// scaled up to make good the difference.
    /// </summary>
    private const float MinWeight = 1e-4f;

    private readonly List<Motion> _children = new();
    private readonly List<Vector2> _positions = new();
    /// <summary>
    /// Indices into the animator's float values; -1 means not resolved, or no second parameter in a
    /// 1D tree.
    /// </summary>
    private int _paramX = -1, _paramY = -1;
    private AnimatorController? _resolvedFor;

    private BlendTree(string name, BlendTreeType type, string parameterX, string? parameterY) : base(name)
    {
        blendType = type;
        blendParameter = parameterX;
        blendParameterY = parameterY;
    }

    public BlendTreeType blendType { get; }
    public string blendParameter { get; }
    public string? blendParameterY { get; }
    public int childCount => _children.Count;
    public Motion GetChild(int index) => _children[index];

    public static BlendTree Create1D(string name, string parameter) => new(name, BlendTreeType.Simple1D, parameter, null);

    public static BlendTree Create2D(string name, string parameterX, string parameterY)
        => new(name, BlendTreeType.FreeformCartesian2D, parameterX, parameterY);

    /// <summary>Adds a child at a threshold of a 1D tree; children may come in any order.</summary>
    internal override void Freeze()
    {
        base.Freeze();
        // Children are frozen too, so a nested tree cannot change beneath this one.
        foreach (var child in _children) child.Freeze();
    }

    public BlendTree AddChild(Motion motion, float threshold)
    {
        ThrowIfFrozen();
        if (blendType != BlendTreeType.Simple1D) throw new InvalidOperationException("A 2D blend tree places children at points.");
        // Appended at the end, then moved down past larger thresholds. Equal thresholds keep the
        // order they were added in, because the comparison is strict.
        Add(motion, new Vector2(threshold, 0f));
        // Keep thresholds ascending so a sample finds its neighbours in one pass.
        for (int i = _children.Count - 1; i > 0 && _positions[i].X < _positions[i - 1].X; i--)
        {
            (_children[i], _children[i - 1]) = (_children[i - 1], _children[i]);
            (_positions[i], _positions[i - 1]) = (_positions[i - 1], _positions[i]);
        }
        return this;
    }

    /// <summary>Adds a child at a point (x of the first parameter, y of the second) of a 2D tree.</summary>
    public BlendTree AddChild(Motion motion, Vector2 position)
    {
        ThrowIfFrozen();
        if (blendType != BlendTreeType.FreeformCartesian2D) throw new InvalidOperationException("A 1D blend tree places children at thresholds.");
        // Two children at one point would make the squared distance between them zero, and
        // GetWeights divides by it.
        for (int i = 0; i < _positions.Count; i++)
            if (_positions[i] == position) throw new ArgumentException($"Blend tree {name} already has a child at {position}.", nameof(position));
        Add(motion, position);
        return this;
    }

    public BlendTree AddChild(Motion motion, float x, float y) => AddChild(motion, new Vector2(x, y));

    private void Add(Motion motion, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(motion);
        // Resolving comes before freezing, so this closes the tree as soon as its parameter
        // indices have been looked up.
        if (_resolvedFor is not null) throw new InvalidOperationException($"Blend tree {name} is in use and can no longer change.");
        if (_children.Count >= MaxChildren) throw new InvalidOperationException($"Blend tree {name} holds at most {MaxChildren} children.");
        if (motion == this) throw new ArgumentException("A blend tree cannot contain itself.", nameof(motion));
        _children.Add(motion);
        _positions.Add(position);
    }

    public override bool hasEvents
    {
        get
        {
            for (int i = 0; i < _children.Count; i++)
                if (_children[i].hasEvents) return true;
            return false;
        }
    }

    /// <summary>Weights of the children at the given parameter values (sum 1).</summary>
    public void GetWeights(float x, float y, Span<float> weights)
    {
        int n = _children.Count;
        // The span may be longer than the child count, and entries past it are left untouched; a
        // shorter span throws.
        weights[..n].Clear();
        if (n == 0) return;
        if (n == 1) { weights[0] = 1f; return; }
        if (blendType == BlendTreeType.Simple1D)
        {
            // Values outside the thresholds hold the end child at full weight, and NaN falls to
            // the first child.
            if (float.IsNaN(x) || x <= _positions[0].X) { weights[0] = 1f; return; }
            if (x >= _positions[n - 1].X) { weights[n - 1] = 1f; return; }
            for (int i = 0; i < n - 1; i++)
            {
                float a = _positions[i].X, b = _positions[i + 1].X;
                if (x > b) continue;
                // With thresholds 0, 2 and 6 and x = 3, the first pair is passed over and the
                // second gives f = (3 - 2) / (6 - 2) = 0.25, so the weights are 0, 0.75 and 0.25.
                float f = b > a ? (x - a) / (b - a) : 1f;
                weights[i] = 1f - f;
                weights[i + 1] = f;
                return;
            }
            return;
        }

        // Gradient band interpolation: each child's influence fades across the band toward every
        // other child; the smallest of those is its weight.
        if (float.IsNaN(x)) x = 0f;
        // NaN would spoil the comparisons and the total below, so it counts as 0 on either axis.
        if (float.IsNaN(y)) y = 0f;
        var p = new Vector2(x, y);
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = _positions[i];
            var ip = p - pi;
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var ij = _positions[j] - pi;
                // Falls from 1 at this child's point to 0 at the other's, measured along the line
                // between them. For children at (0,0), (1,0) and (0,1) and a sample at (0.25,0.5),
                // the smallest values are 0.5, 0.25 and 0.5; divided by their total of 1.25 they
                // become 0.4, 0.2 and 0.4.
                float h = 1f - Vector2.Dot(ip, ij) / ij.LengthSquared();
                if (h < w) w = h;
            }
            if (w < 0f) w = 0f;
            weights[i] = w;
            total += w;
        }
        if (total > 0f)
        {
            for (int i = 0; i < n; i++) weights[i] /= total;
            return;
        }
        // Outside every band (cannot happen with sane layouts): nearest child wins.
        int nearest = 0;
        // A tie keeps the child added first, since a later one must be strictly nearer.
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.DistanceSquared(p, _positions[i]);
            if (d < best) { best = d; nearest = i; }
        }
        weights[nearest] = 1f;
    }

    private void Weights(float[] floats, Span<float> weights)
    {
        float x = _paramX >= 0 ? floats[_paramX] : 0f;
        float y = _paramY >= 0 ? floats[_paramY] : 0f;
        GetWeights(x, y, weights);
    }

    internal override float GetLength(float[] floats)
    {
        Span<float> w = stackalloc float[MaxChildren];
        Weights(floats, w);
        float length = 0f;
        // Weights of 0.75 and 0.25 over lengths of 2 and 1 seconds give 1.75 seconds.
        for (int i = 0; i < _children.Count; i++)
            if (w[i] > MinWeight) length += w[i] * _children[i].GetLength(floats);
        // An empty tree counts as 1 second long, so callers do not get a zero length.
        return length > 0f ? length : 1f;
    }

    internal override void Evaluate(Animator animator, float t0, float t1, bool loop, float weight)
    {
        Span<float> w = stackalloc float[MaxChildren];
        Weights(animator.FloatValues, w);
        for (int i = 0; i < _children.Count; i++)
            if (w[i] > MinWeight) _children[i].Evaluate(animator, t0, t1, loop, weight * w[i]);
    }

    /// <summary>
    /// The same best clip and weight are handed by reference through the recursion, so clips in
    /// nested trees are judged by their overall weight and not their share of one tree.
    /// </summary>
    internal override void FindDominantClip(float[] floats, float weight, ref AnimationClip? best, ref float bestWeight)
    {
        Span<float> w = stackalloc float[MaxChildren];
        Weights(floats, w);
        for (int i = 0; i < _children.Count; i++)
            if (w[i] > MinWeight) _children[i].FindDominantClip(floats, weight * w[i], ref best, ref bestWeight);
    }

    internal override void Resolve(AnimatorController controller)
    {
        // A tree used by several states of one controller is resolved once.
        if (_resolvedFor == controller) return;
        int x = controller.FloatIndexForBlend(blendParameter, name);
        int y = blendType == BlendTreeType.FreeformCartesian2D ? controller.FloatIndexForBlend(blendParameterY!, name) : -1;
        // Sharing works while the parameters have the same indices in both controllers, because
        // the tree stores one pair. The check comes before the assignments, so a refused
        // controller leaves the earlier indices in place.
        if (_resolvedFor is not null && (x != _paramX || y != _paramY))
            throw new InvalidOperationException($"Blend tree {name} is shared by controllers whose parameters differ; give each controller its own tree.");
        _paramX = x;
        _paramY = y;
        _resolvedFor = controller;
        for (int i = 0; i < _children.Count; i++) _children[i].Resolve(controller);
    }
}
