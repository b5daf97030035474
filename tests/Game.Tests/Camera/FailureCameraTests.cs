/*
 * Tests which camera shows after a failed level. A group object is switched on by the LevelFailed
 * state, and each of its two child cameras switches itself by comparing the shared Died variable
 * with its own activeOnAnimatedDeath flag. A test builds the group on a FlowScene, calls Start,
 * sets Died and only then drives the flow to LevelFailed, so that the kind of death is known when
 * the group appears.
 */
using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.Tests.Core;
using CoinTower.Game.UI;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Game.Tests.Camera;

public class FailureCameraTests
{
    /// <summary>The level-failed camera group after the managers: shown in LevelFailed, with one camera per kind of death.</summary>
    private sealed class FailureGroup
    {
        /// <summary>
        /// Died and Group must be assigned before the two Add calls, because Add wires both into
        /// each camera.
        /// </summary>
        public FailureGroup(FlowScene flow)
        {
            Died = new BoolVariable { Name = "Animated death" };
            Group = flow.AddPart<ActiveStateFromGameState>("Level failed cameras");
            Group.activeState = GameState.LevelFailed;
            Animated = Add(flow, "Animated death camera", true);
            Ragdoll = Add(flow, "Ragdoll death camera", false);
        }

        public BoolVariable Died { get; }
        public ActiveStateFromGameState Group { get; }
        public LevelFailedCamera Animated { get; }
        public LevelFailedCamera Ragdoll { get; }

        private LevelFailedCamera Add(FlowScene flow, string name, bool animated)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Group.Transform);
            go.AddComponent<CameraView>();
            var camera = go.AddComponent<LevelFailedCamera>();
            camera.stateManager = Group;
            camera.animatedDeath = Died;
            camera.activeOnAnimatedDeath = animated;
            return camera;
        }
    }

    /// <summary>
    /// The camera is on when both flags are equal: a death that is not animated (false) lights the
    /// camera with activeOnAnimatedDeath false, and a mixed pair leaves it off.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void A_failure_camera_is_on_exactly_when_the_death_was_of_its_kind(bool animatedDeath, bool activeOnAnimatedDeath, bool active)
    {
        using var flow = new FlowScene();
        var group = new FailureGroup(flow);
        var camera = activeOnAnimatedDeath ? group.Animated : group.Ragdoll;
        flow.Start();
        Assert.False(group.Group.GameObject.ActiveSelf, "the group is hidden in the main menu");

        group.Died.Value = animatedDeath;
        flow.DriveTo(GameState.LevelFailed);

        // ActiveInHierarchy also needs the parent group to be on, so a true here proves both the
        // group and the camera.
        Assert.True(camera.GameObject.ActiveInHierarchy == active, $"death animated: {animatedDeath}, camera for animated: {activeOnAnimatedDeath}");
    }

    [Fact]
    public void Exactly_one_failure_camera_is_shown_after_each_death_including_the_first_one()
    {
        using var flow = new FlowScene();
        var group = new FailureGroup(flow);
        var shown = new List<bool>();
        // Subscribed before Start, so the reports made while the flow starts up are in the list
        // too.
        group.Group.ActiveStateChangedEvent += shown.Add;
        flow.Start();

        group.Died.Value = false;
        flow.DriveTo(GameState.LevelFailed);
        Assert.True(group.Ragdoll.GameObject.ActiveInHierarchy);
        Assert.False(group.Animated.GameObject.ActiveInHierarchy);

        LevelFailedUI.RaiseRetryButtonClicked();
        flow.Host.Step();
        Assert.False(group.Group.GameObject.ActiveSelf);
        // ActiveSelf ignores the hidden parent, which is how the leftover choice of the last death
        // can be seen here.
        Assert.True(group.Ragdoll.GameObject.ActiveSelf, "while the group is hidden the cameras are left as they were");

        group.Died.Value = true;
        flow.DriveTo(GameState.LevelFailed);
        Assert.True(group.Animated.GameObject.ActiveInHierarchy);
        Assert.False(group.Ragdoll.GameObject.ActiveInHierarchy);
        // One true per death. The two false values in a row show that the event also reports a
        // state that has not changed.
        Assert.Equal(new[] { false, false, true, false, false, true }, shown);
    }
}
