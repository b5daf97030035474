using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// Per-copy data for instanced drawing, one <see cref="Instance"/> record per drawn copy, written for the
/// whole frame and uploaded once. A draw points the instance attributes (locations 8 to 13) at its run of
/// records, so many copies of one mesh cost one draw call: on a software rasteriser every call has a
/// fixed cost, and the game draws hundreds of identical coins.
/// </summary>
internal sealed unsafe class InstanceBuffer
{
    public const uint FirstLocation = 8;
    private const int FloatType = 0x1406;

    // Room for the tallest column shown (500 coins), drawn and casting shadows, with the level around it, so the
    // buffer does not grow (allocate) in the middle of a run.
    private Instance[] _records = new Instance[4096];
    private uint _vbo;
    private int _gpuCapacity;

    public int Count { get; private set; }

    /// <summary>The GL buffer of the last upload.</summary>
    public uint Buffer => _vbo;

    public void Clear() => Count = 0;

    /// <summary>Appends a record; returns its index.</summary>
    public int Add(in Matrix4x4 model, Vector4 color, Vector4 extra)
    {
        if (Count == _records.Length) Array.Resize(ref _records, _records.Length * 2);
        ref var r = ref _records[Count];
        r.Model = model;
        r.Color = color;
        r.Extra = extra;
        return Count++;
    }

    /// <summary>Sends this frame's records to the GPU, growing the buffer when needed.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        int bytes = Count * sizeof(Instance);
        fixed (Instance* p = _records)
        {
            if (_vbo == 0 || Count > _gpuCapacity)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _gpuCapacity = _records.Length;
                // Allocated at full capacity, then filled with this frame's part.
                _vbo = Rlgl.LoadVertexBuffer(p, _gpuCapacity * sizeof(Instance), true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
            }
        }
    }

    /// <summary>Points the instance attributes of the bound vertex array at the records from <paramref name="byteOffset"/>.</summary>
    public static void Bind(uint buffer, int byteOffset)
    {
        Rlgl.EnableVertexBuffer(buffer);
        int stride = sizeof(Instance);
        for (uint k = 0; k < 6; k++)
        {
            uint location = FirstLocation + k;
            Rlgl.SetVertexAttribute(location, 4, FloatType, false, stride, byteOffset + (int)k * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
            Rlgl.EnableVertexAttribute(location);
        }
    }

    public void Unload()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _gpuCapacity = 0;
    }

    /// <summary>
    /// One drawn copy. The model matrix is the engine's row-vector matrix; its four rows are exactly the
    /// columns of the column-vector matrix the shader builds, so it goes up unchanged.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Instance
    {
        public Matrix4x4 Model;

        /// <summary>Base colour (the renderer's override or the material's).</summary>
        public Vector4 Color;

        /// <summary>Emission in xyz; w is 1 when the surface receives shadows.</summary>
        public Vector4 Extra;
    }
}
