/*
 * Turns the callbacks a behaviour receives into ordered text, so that several recorders given the
 * same list show their order relative to each other. Callbacks that arrive while no list is set
 * are dropped without an error.
 */
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

/// <summary>A behaviour that writes every callback it gets into a shared journal, as "name:Callback".</summary>
public class CallRecorder : Behaviour
{
    /// <summary>
    /// Marked as run-time state, so a clone starts without a journal and has to be given one, while
    /// Label is copied.
    /// </summary>
    [Runtime] public List<string>? Journal;
    public string Label = "";

    private void Note(string callback) => Journal?.Add($"{Label}:{callback}");

    protected override void Awake() => Note(nameof(Awake));
    protected override void OnEnable() => Note(nameof(OnEnable));
    protected override void Start() => Note(nameof(Start));
    protected override void FixedUpdate() => Note(nameof(FixedUpdate));
    protected override void Update() => Note(nameof(Update));
    protected override void Animate() => Note(nameof(Animate));
    protected override void LateUpdate() => Note(nameof(LateUpdate));
    protected override void OnDisable() => Note(nameof(OnDisable));
    protected override void OnDestroy() => Note(nameof(OnDestroy));
}
