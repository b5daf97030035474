using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;

namespace CoinTower.Game.UI;

/// <summary>
/// Watches a secret sequence of clicks on a few buttons and runs <see cref="callback"/> when the whole
/// sequence has been entered with no pause longer than <see cref="expireTime"/> between correct clicks. A
/// wrong click, a tap anywhere else or a long pause starts it over. What the sequence opens is up to the
/// callback (the settings screen opens the debug panel with it).
/// </summary>
public class HiddenActivator : Behaviour
{
    /// <summary>The sequence, in order.</summary>
    public List<HiddenTrigger> triggers = new();

    /// <summary>Longest pause between two correct clicks, seconds of game time.</summary>
    public float expireTime = 1f;

    /// <summary>Run each time the sequence is completed.</summary>
    public CallbackList callback = new();

    /// <summary>Index of the next expected click in <see cref="flattenedSequence"/>; 0 when no attempt is under way.</summary>
    [Runtime] public int currentStep;

    /// <summary>The sequence with each trigger's button repeated for its clicks; built on start.</summary>
    [Runtime] public List<Button> flattenedSequence = new();

    /// <summary>The distinct buttons of the sequence, each listened to once; built on start.</summary>
    [Runtime] public HashSet<Button> uniqueButtons = new();

    [Runtime] public bool succesfullInputInThisFrame;
    [Runtime] public float lastSuccesfullInputTime;

    protected override void Start()
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var button = trigger.button ?? throw new InvalidOperationException($"Hidden sequence on '{Name}': trigger {i} has no button.");
            for (int k = 0; k < trigger.consecutiveClicks; k++) flattenedSequence.Add(button);
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var button = triggers[i].button!;
            if (!uniqueButtons.Add(button)) continue;
            button.OnClick.AddListener(() => OnButtonClick(button));
        }
    }

    /// <summary>One click on a button of the sequence: the next step when it is the expected button, otherwise a reset.</summary>
    public void OnButtonClick(Button clickedButton)
    {
        if (currentStep >= flattenedSequence.Count || !ReferenceEquals(clickedButton, flattenedSequence[currentStep]))
        {
            ResetSequence();
            return;
        }
        succesfullInputInThisFrame = true;
        lastSuccesfullInputTime = Time.TimeSinceStart;
        currentStep++;
        if (currentStep < flattenedSequence.Count) return;
        Log.Debug("<color=magenta>Sequence complete</color>");
        currentStep = 0;
        callback.Invoke();
    }

    /// <summary>Starts the sequence over.</summary>
    public void ResetSequence()
    {
        Log.Debug("<color=blue>Sequence was reset</color>");
        currentStep = 0;
    }

    // Clicks are delivered in the frame's UI step, before this tick, so a release that clicked the expected
    // button has already set the flag when it is looked at here.
    protected override void Update()
    {
        if (currentStep != 0)
        {
            if (Pointer.Released && !succesfullInputInThisFrame) ResetSequence();
            else if (Time.TimeSinceStart - lastSuccesfullInputTime > expireTime) ResetSequence();
        }
        succesfullInputInThisFrame = false;
    }
}
