namespace CoinTower.Engine.Animation;

/// <summary>
/// Blends the motions of its children by one float parameter: at a child's threshold that child plays
/// alone, between two thresholds the two neighbours blend, beyond the ends the end child plays. The
/// children run on one shared normalised clock, so a walk and a run blended together keep their steps
/// in time; the cycle lasts the blend of their durations.
/// </summary>
public sealed class BlendTree1D : Motion
{
    /// <summary>Name of the float parameter that steers the blend.</summary>
    public string parameter;

    /// <summary>The children, kept in rising threshold order.</summary>
    public List<BlendTreeChild> children = new();

    public BlendTree1D(string name, string parameter)
    {
        Name = name;
        this.parameter = parameter;
    }

    /// <summary>Adds a child that plays alone at <paramref name="threshold"/>.</summary>
    public BlendTree1D Add(float threshold, Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        int index = 0;
        while (index < children.Count && children[index].threshold <= threshold) index++;
        children.Insert(index, new BlendTreeChild { threshold = threshold, motion = motion });
        return this;
    }

    public override bool IsLooping => children.Count > 0 && children[0].motion is { IsLooping: true };

    public override float GetDuration(Animator animator)
    {
        Pick(animator, out var a, out var b, out float t);
        if (a is null) return 1f;
        float da = a.GetDuration(animator);
        return b is null ? da : da + (b.GetDuration(animator) - da) * t;
    }

    public override void Sample(float normalizedTime, Animator animator, HumanPose output)
    {
        Pick(animator, out var a, out var b, out float t);
        if (a is null)
        {
            output.Reset();
            return;
        }
        a.Sample(normalizedTime, animator, output);
        if (b is null || t <= 0f) return;
        var other = animator.RentPose();
        try
        {
            b.Sample(normalizedTime, animator, other);
            HumanPose.Blend(output, other, t, output);
        }
        finally
        {
            animator.ReturnPose(other);
        }
    }

    /// <summary>The two children around the parameter's value and how far the value lies from the first to the second.</summary>
    private void Pick(Animator animator, out Motion? a, out Motion? b, out float t)
    {
        a = null;
        b = null;
        t = 0f;
        int count = children.Count;
        if (count == 0) return;
        float value = animator.GetFloat(parameter);
        if (count == 1 || value <= children[0].threshold)
        {
            a = children[0].motion;
            return;
        }
        if (value >= children[count - 1].threshold)
        {
            a = children[count - 1].motion;
            return;
        }
        int i = 0;
        while (children[i + 1].threshold < value) i++;
        var low = children[i];
        var high = children[i + 1];
        a = low.motion;
        b = high.motion;
        float span = high.threshold - low.threshold;
        t = span <= 1e-6f ? 1f : (value - low.threshold) / span;
    }
}
