using System.Text.Json;
using CoinTower.Engine.Scenes;

namespace CoinTower.Content.Levels;

/// <summary>
/// A kind of object a level file can place along the track ("Coin", "GateWide", "Wall"...): its footprint for
/// the level check, the parameters it accepts, and how to make one.
/// </summary>
public interface ITrackItemKind
{
    /// <summary>The name level files use.</summary>
    string Name { get; }

    /// <summary>Half the object's width across the track, in metres (for the road and overlap checks).</summary>
    float HalfWidth { get; }

    /// <summary>Half the object's length along the track, in metres.</summary>
    float HalfLength { get; }

    /// <summary>True when the object may stand beside the road (decoration, swinging figures).</summary>
    bool MayLeaveRoad => false;

    /// <summary>Parameters a level file may give, with what each means.</summary>
    IReadOnlyDictionary<string, string> Parameters { get; }

    /// <summary>
    /// About how many bytes one object of this kind adds to a level's template, at its largest (measured with
    /// GC.GetTotalMemory over a few hundred); the level check adds them up against <see cref="LevelLimits.TemplateBytes"/>.
    /// </summary>
    int TemplateBytes => 2_000;

    /// <summary>The parameters an object of this kind cannot be made without (a gate's operation).</summary>
    IReadOnlyCollection<string> RequiredParameters => System.Array.Empty<string>();

    /// <summary>
    /// Checks one parameter value and returns null when it is fine, else the reason it is not
    /// ("expected Add or Multiply, found \"Divide\"").
    /// </summary>
    string? CheckParameter(string name, JsonElement value);

    /// <summary>Half the width across the track this placed object ever covers, metres (a moving one's whole sweep).</summary>
    float HalfWidthOf(ItemData item) => HalfWidth;

    /// <summary>How the placed object moves on the level's clock; null for one that stands still.</summary>
    TrackItemMotion? MotionOf(ItemData item) => null;

    /// <summary>The speed strip the placed object is (start and end along the track, factor); null for anything else.</summary>
    (float Start, float End, float Factor)? SpeedStripOf(ItemData item) => null;

    /// <summary>Makes the object as a template (it belongs to no scene), configured by the item's parameters.</summary>
    GameObject Build(ItemData item);
}
