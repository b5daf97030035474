using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Plugins.Tail;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on a bone of a <see cref="WobbleChain"/> (a column's coin, a
/// child of the chain's object): before it is drawn or its bounds are read it asks the chain to place its
/// bones (<see cref="WobbleChain.PoseBones"/>, one pass a frame for all of them), so a chain that poses on
/// demand places its coins only in frames that are drawn. Off a chain it draws as a plain mesh renderer.
/// </summary>
public sealed class ChainBoneRenderer : Renderer
{
    private MeshFilter? _filter;
    private Transform? _chainParent;
    private WobbleChain? _chain;

    /// <summary>The filter's mesh, or null when the object has no filter or the filter no mesh.</summary>
    public override Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    public override Mesh? PrepareDraw(out Matrix4x4 localToWorld)
    {
        Chain()?.PoseBones();
        return base.PrepareDraw(out localToWorld);
    }

    public override Bounds Bounds
    {
        get
        {
            Chain()?.PoseBones();
            return base.Bounds;
        }
    }

    private WobbleChain? Chain()
    {
        var parent = Transform.Parent;
        if (!ReferenceEquals(parent, _chainParent) || (_chain is not null && _chain.IsDestroyed))
        {
            _chainParent = parent;
            _chain = parent?.GameObject.GetComponent<WobbleChain>();
        }
        return _chain;
    }
}
