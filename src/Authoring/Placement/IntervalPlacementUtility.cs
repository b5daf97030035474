using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Placement;

/// <summary>
/// Authoring: places <see cref="count"/> copies of <see cref="templates"/> one <see cref="interval"/> apart
/// along this object's forward axis (+Z), as its children, optionally picking templates at random and adding
/// random position and rotation offsets. The game itself only keeps the settings; <see cref="Plan"/> and
/// <see cref="Place"/> are the authoring side, and the <c>author place-interval</c> command uses
/// <see cref="Plan"/> to place items along a level's track.
/// </summary>
public class IntervalPlacementUtility : Behaviour
{
    /// <summary>The objects to copy.</summary>
    public List<GameObject> templates = new();

    /// <summary>Number of placements.</summary>
    public int count;

    /// <summary>Spacing between consecutive placements, in local units along +Z.</summary>
    public float interval = 1f;

    /// <summary>Pick templates at random instead of in list order (which repeats from the start).</summary>
    public bool randomOrder;

    /// <summary>Add a random position offset between <see cref="minOffset"/> and <see cref="maxOffset"/> to each placement.</summary>
    public bool randomOffset;

    public Vector3 minOffset;
    public Vector3 maxOffset;

    /// <summary>Add a random rotation offset (Euler degrees) between the two bounds to each placement.</summary>
    public bool randomRotationOffset;

    public Vector3 minRotationOffset;
    public Vector3 maxRotationOffset;

    /// <summary>
    /// Placement i of <paramref name="templateCount"/> templates: template i mod the count (or a random one),
    /// at (0, 0, i × interval) plus the random offset, turned by the random rotation offset. Empty when
    /// there are no templates.
    /// </summary>
    public List<IntervalPlacement> Plan(int templateCount, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var placements = new List<IntervalPlacement>(Math.Max(0, count));
        if (templateCount <= 0) return placements;
        int index = 0;
        foreach (var _ in PlaceYielder())
        {
            int template = randomOrder ? random.Next(templateCount) : index % templateCount;
            var position = new Vector3(0f, 0f, index * interval);
            if (randomOffset) position += RandomVector3(minOffset, maxOffset, random);
            var rotation = randomRotationOffset ? RandomVector3(minRotationOffset, maxRotationOffset, random) : Vector3.Zero;
            placements.Add(new IntervalPlacement(index, template, position, rotation));
            index++;
        }
        return placements;
    }

    /// <summary>
    /// Authoring command: copies the templates into the places <see cref="Plan"/> gives, as children of this
    /// object in its scene, and hands each copy to <see cref="InitializeInstantiatedObject"/>. Returns the
    /// copies in placement order; a missing template entry places nothing at its turn.
    /// </summary>
    /// <exception cref="InvalidOperationException">This object is not in a scene.</exception>
    public List<GameObject> Place(Random? random = null)
    {
        var scene = GameObject.Scene ?? throw new InvalidOperationException($"{nameof(IntervalPlacementUtility)} on '{GameObject.Name}' places copies in its scene, and it is in none.");
        var placed = new List<GameObject>();
        foreach (var placement in Plan(templates.Count, random ?? Random.Shared))
        {
            var template = templates[placement.TemplateIndex];
            if (template is null) continue;
            var copy = scene.Instantiate(template, Transform);
            copy.Transform.SetLocalPositionAndRotation(placement.LocalPosition, MathUtil.Euler(placement.LocalEulerAngles));
            InitializeInstantiatedObject(copy, placement.Index);
            placed.Add(copy);
        }
        return placed;
    }

    /// <summary>Called for each placed copy with its placement index; does nothing here.</summary>
    protected virtual void InitializeInstantiatedObject(GameObject instantiated, int index)
    {
    }

    /// <summary>One empty entry per placement: exactly <see cref="count"/> of them, none when it is 0 or less.</summary>
    protected IEnumerable<GameObject?> PlaceYielder()
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>
    /// A point p drawn inside the unit sphere, then component i = min[i] + (max[i] − min[i]) × clamp(p[i], 0, 1).
    /// A component is exactly min[i] whenever p[i] ≤ 0, about half the time, so offsets are not spread evenly
    /// between the bounds.
    /// </summary>
    internal static Vector3 RandomVector3(Vector3 minOffset, Vector3 maxOffset, Random random)
    {
        Vector3 p;
        do
        {
            p = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
        }
        while (p.LengthSquared() > 1f);
        return minOffset + (maxOffset - minOffset) * Vector3.Clamp(p, Vector3.Zero, Vector3.One);
    }
}
