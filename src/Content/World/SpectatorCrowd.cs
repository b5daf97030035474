using CoinTower.Engine.Scenes;
using CoinTower.Game.Run;

namespace CoinTower.Content.World;

/// <summary>
/// Makes the spectators of the levels built with one catalog: each look is built once (skeleton, body, combined
/// skinned mesh: a few hundred kilobytes) and every spectator after is a copy of it sharing its mesh and
/// materials, with its own sway phase, so a row of spectators costs what their objects need.
/// </summary>
public sealed class SpectatorCrowd
{
    private readonly GameObject?[] _looks = new GameObject?[Spectator.Looks];

    /// <summary>A spectator as <see cref="Spectator.CreateTemplate"/> makes it, copied from the look's first one.</summary>
    public GameObject Create(int look, float phase)
    {
        int index = (look % _looks.Length + _looks.Length) % _looks.Length;
        var first = _looks[index] ??= Spectator.CreateTemplate(index, 0f);
        var copy = GameObject.CloneAsTemplate(first);
        copy.GetComponent<Prisoner>()!.time = phase;
        return copy;
    }
}
