using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>On creation, while the component is enabled, switches on every listed object in order (objects kept off while authoring).</summary>
public class AutoActivateOnCreation : Behaviour
{
    public List<GameObject> toActivate = new();

    protected override void Awake()
    {
        if (!Enabled) return;
        for (int i = 0; i < toActivate.Count; i++) toActivate[i].SetActive(true);
    }
}
