using System.Globalization;
using CoinTower.Engine.Events;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Stack;

/// <summary>
/// A gate panel: passing through it announces its operation, which the coin stack applies; the panel stays
/// in place. Its label shows the effect ("+5", "x2", "+50%", "-50%", "0").
/// </summary>
public class Multiplier : Operation
{
    /// <summary>Particle burst played at the panel when it is passed; may be empty.</summary>
    public GameObject? particlesTemplate;

    /// <summary>Parts resized when the panel stands in a wide gate.</summary>
    public List<ScaleTarget> toScale = new();

    /// <summary>The label showing the effect; looked up among the children when not set.</summary>
    public ITextLabel? textMesh;

    // The last label text made, with the operation it was made for.
    [Runtime] private string? _text;
    [Runtime] private (MathOperation Type, int Add, float Factor) _textFor;

    /// <summary>
    /// <see cref="GetText"/>, made once and kept while the operation stays the same, so a gate's bubble shows it
    /// without making a string each time the gate is passed.
    /// </summary>
    public string Text
    {
        get
        {
            var operation = (type, toAdd, toMultiplyBy);
            if (_text is null || !operation.Equals(_textFor)) (_text, _textFor) = (GetText(), operation);
            return _text;
        }
    }

    /// <summary>Raised with the panel when it is passed. Separate from the pick-ups' event.</summary>
    public static StaticEvent<Operation> CollectedEvent { get; } = new();

    /// <summary>The entry point the panel's trigger calls when the player passes through. The gate stays.</summary>
    public void OnCollected() => CollectedEvent.Raise(this);

    /// <summary>
    /// The entry point the panel's trigger calls when the runner's body reaches it: a panel alone is collected;
    /// a panel of a gate of several lets the gate take the one the column is seen to pass through
    /// (<see cref="Gates.TakeSeen"/>).
    /// </summary>
    public void OnReached(Collider? body)
    {
        var gates = GetComponentInParent<Gates>();
        if (gates is null || gates.multipliers.Count < 2) OnCollected();
        else gates.TakeSeen(this, body);
    }

    /// <summary>A burst from the pools for 2 seconds at the panel's place.</summary>
    public override void DoParticles((int before, int after) info)
    {
        if (particlesTemplate is null) return;
        ObjectPoolsManager.Instance?.SpawnBurst(particlesTemplate, Transform.Position, 2f);
    }

    /// <summary>In a wide gate applies every <see cref="toScale"/> target; in a narrow one does nothing.</summary>
    public void AdjustToFitGates(bool wideGates)
    {
        if (!wideGates) return;
        for (int i = 0; i < toScale.Count; i++) toScale[i].ApplyScale();
    }

    /// <summary>The authoring hook for changed values: shows <see cref="GetText"/> on the label, if there is one.</summary>
    public void OnValidate()
    {
        textMesh ??= GetComponentInChildren<ITextLabel>(includeInactive: true);
        if (textMesh is not null) textMesh.Text = Text;
    }

    /// <summary>
    /// The label for the operation: "+5", "0" and "-3" for additions; for factors "x2" or "x2.5" from 2 up,
    /// the gain in percent between 1 and 2 ("+50%"), the change in percent below 1 ("-50%"), "0" for 1, and
    /// nothing for a factor that is not a number.
    /// </summary>
    public string GetText()
    {
        if (type == MathOperation.Add)
            return toAdd > 0 ? "+" + toAdd.ToString(CultureInfo.InvariantCulture) : toAdd.ToString(CultureInfo.InvariantCulture);
        float m = toMultiplyBy;
        if (float.IsNaN(m)) return string.Empty;
        if (m >= 2f) return "x" + m.ToString(CultureInfo.InvariantCulture);
        if (m == 1f) return "0";
        // Clamped so an absurd factor reads as a huge percentage rather than a wrapped one.
        double rounded = Math.Clamp(Math.Round(m * 100.0, MidpointRounding.ToEven), -1e9, 1e9);
        int percent = (int)rounded - 100;
        return m > 1f
            ? "+" + percent.ToString(CultureInfo.InvariantCulture) + "%"
            : percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    // Panels placed from level data get their values after the template was built, so the label is brought
    // up to date when the panel comes into the scene as well.
    protected override void Awake() => OnValidate();
}
