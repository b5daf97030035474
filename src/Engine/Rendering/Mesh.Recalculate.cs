using System.Numerics;

namespace CoinTower.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>Sets <see cref="Bounds"/> to the box around every vertex (an empty mesh gets a zero box at the origin).</summary>
    public void RecalculateBounds()
    {
        _bounds = ComputeBounds(_vertices);
        Version++;
    }

    /// <summary>
    /// Sets every vertex normal to the area-weighted average of the faces that use that vertex, facing the
    /// side from which the triangle is clockwise. Vertices are not merged by position, so a split vertex
    /// (a hard edge) keeps a normal per face group. A vertex no triangle uses gets a zero normal.
    /// </summary>
    public void RecalculateNormals()
    {
        int n = _vertices.Length;
        if (_normals.Length != n) _normals = new Vector3[n];
        else Array.Clear(_normals);
        for (int s = 0; s < _submeshes.Count; s++)
        {
            var list = _submeshes[s];
            for (int i = 0; i + 2 < list.Length; i += 3)
            {
                int a = list[i], b = list[i + 1], c = list[i + 2];
                var pa = _vertices[a];
                // Not normalised: the cross product's length is twice the area, which is the weighting we want.
                var face = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
                _normals[a] += face;
                _normals[b] += face;
                _normals[c] += face;
            }
        }
        for (int i = 0; i < n; i++) _normals[i] = MathUtil.NormalizedOrZero(_normals[i]);
        Version++;
    }

    /// <summary>
    /// Sets tangents from the texture coordinates and normals (recalculated first if missing): xyz along the
    /// direction of increasing u in the surface, w = ±1 saying on which side the bitangent lies. Without
    /// texture coordinates each tangent is any unit vector perpendicular to the normal.
    /// </summary>
    public void RecalculateTangents()
    {
        int n = _vertices.Length;
        if (_normals.Length != n) RecalculateNormals();
        var tan = new Vector3[n];
        var bitan = new Vector3[n];
        if (_uv.Length == n)
        {
            for (int s = 0; s < _submeshes.Count; s++)
            {
                var list = _submeshes[s];
                for (int i = 0; i + 2 < list.Length; i += 3)
                {
                    int a = list[i], b = list[i + 1], c = list[i + 2];
                    var e1 = _vertices[b] - _vertices[a];
                    var e2 = _vertices[c] - _vertices[a];
                    var d1 = _uv[b] - _uv[a];
                    var d2 = _uv[c] - _uv[a];
                    float det = d1.X * d2.Y - d2.X * d1.Y;
                    if (MathF.Abs(det) < 1e-12f) continue;
                    float r = 1f / det;
                    var t = (e1 * d2.Y - e2 * d1.Y) * r;
                    var bt = (e2 * d1.X - e1 * d2.X) * r;
                    tan[a] += t; tan[b] += t; tan[c] += t;
                    bitan[a] += bt; bitan[b] += bt; bitan[c] += bt;
                }
            }
        }
        var result = _tangents.Length == n ? _tangents : new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var normal = _normals[i];
            // Gram-Schmidt: the part of the accumulated tangent that lies in the surface.
            var t = MathUtil.NormalizedOrZero(tan[i] - normal * Vector3.Dot(normal, tan[i]));
            if (t == Vector3.Zero) t = AnyPerpendicular(normal);
            float w = Vector3.Dot(Vector3.Cross(normal, t), bitan[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        _tangents = result;
        Version++;
    }

    private static Vector3 AnyPerpendicular(Vector3 normal)
    {
        var axis = MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var p = MathUtil.NormalizedOrZero(Vector3.Cross(axis, normal));
        return p == Vector3.Zero ? Vector3.UnitX : p;
    }
}
