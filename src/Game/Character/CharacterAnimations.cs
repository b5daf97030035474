using CoinTower.Engine.Animation;

namespace CoinTower.Game.Character;

/// <summary>
/// The runner's animator controller and the swinging figures' one. Parameter names are the ones the
/// animator control uses by default: triggers "joy", "dance", "sad", bools "cry", "victory"; and "speed"
/// (0 standing, 1 running) for whatever binds the run to the game state, "hop" for the hop on the stairs.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>Seconds every cross-fade of the runner takes.</summary>
    public const float CrossFade = 0.15f;

    public const string Speed = "speed";
    public const string Joy = "joy";
    public const string Dance = "dance";
    public const string Sad = "sad";
    public const string Cry = "cry";
    public const string Victory = "victory";
    public const string Hop = "hop";

    /// <summary>The swinging figures' float: their sideways speed, sign reversed.</summary>
    public const string Blend = "blend";

    /// <summary>
    /// States: "Locomotion" (idle to run by "speed"), the one-shot reactions "Joy", "Dance", "Sad" and "Hop"
    /// that return to locomotion at their end, and the lasting "Cry" and "Victory" that hold while their bool
    /// is set. The lasting poses win over reactions: a reaction trigger set meanwhile stays set, unused.
    /// </summary>
    public static AnimatorController CreateRunnerController()
    {
        var c = new AnimatorController("Runner")
            .AddFloat(Speed)
            .AddTrigger(Joy).AddTrigger(Dance).AddTrigger(Sad).AddTrigger(Hop)
            .AddBool(Cry).AddBool(Victory);

        var locomotion = new BlendTree1D("locomotion", Speed)
            .Add(0f, CharacterClips.Idle())
            .Add(1f, CharacterClips.Run());
        c.AddState("Locomotion", locomotion);
        foreach (var (state, clip) in new[] { ("Joy", CharacterClips.Joy()), ("Dance", CharacterClips.Dance()), ("Sad", CharacterClips.Sad()), ("Hop", CharacterClips.Hop()) })
            c.AddState(state, clip).AddTransition("Locomotion", CrossFade).AtExitTime(0.92f);
        c.AddState("Cry", CharacterClips.Cry()).AddTransition("Locomotion", CrossFade).IfNot(Cry);
        c.AddState("Victory", CharacterClips.Victory()).AddTransition("Locomotion", CrossFade).IfNot(Victory);

        c.AddAnyStateTransition("Victory", CrossFade).If(Victory);
        c.AddAnyStateTransition("Cry", CrossFade).If(Cry).IfNot(Victory);
        foreach (var (trigger, state) in new[] { (Joy, "Joy"), (Dance, "Dance"), (Sad, "Sad"), (Hop, "Hop") })
        {
            var t = c.AddAnyStateTransition(state, CrossFade).If(trigger).IfNot(Cry).IfNot(Victory);
            // A second reaction of the same kind restarts it.
            t.canTransitionToSelf = true;
        }
        c.defaultState = "Locomotion";
        return c;
    }

    /// <summary>The swinging figures: standing idle at "blend" 0, leaning into the swing toward their left below −1 and right above 1.</summary>
    public static AnimatorController CreateSwingingFigureController()
    {
        var c = new AnimatorController("Swinging figure").AddFloat(Blend);
        var swing = new BlendTree1D("swing", Blend)
            .Add(-1f, CharacterClips.Lean(left: true))
            .Add(0f, CharacterClips.Idle())
            .Add(1f, CharacterClips.Lean(left: false));
        c.AddState("Swing", swing);
        return c;
    }
}
