using System.Numerics;
using CoinTower.Desktop.Rendering;
using Raylib_cs;
using EngineColor = CoinTower.Engine.Color;

namespace CoinTower.Desktop.UI;

/// <summary>
/// Draws a label's outline, every copy of the ring at once, through raylib's batch: each fragment of a glyph's
/// quad reads the atlas at a ring of points around it (one or two rings, the outline's width in the atlas's
/// texels from the vertex normal, its y over its x) and combines their coverages as blended copies of one
/// colour do, one minus the product of what each leaves through. The letters are drawn over it afterwards, as
/// they were over the copies (drawn with each glyph, a neighbour's outline would cut into a letter).
/// </summary>
internal sealed unsafe class OutlineShader
{
    private const int MaxTaps = 32;

    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out float fragWidth;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // Sent as the normal's y over its x: raylib's batch makes normals unit length.
            fragWidth = vertexNormal.y / max(vertexNormal.x, 1e-6);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        flat in float fragWidth;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform vec2 ringDirections[32];
        uniform int ringCount;
        uniform int innerRing;
        out vec4 finalColor;
        void main()
        {
            vec2 step = fragWidth / vec2(textureSize(texture0, 0));
            float through = 1.0;
            for (int i = 0; i < ringCount; i++)
            {
                vec2 offset = ringDirections[i] * step;
                through *= 1.0 - texture(texture0, fragTexCoord + offset).a * outlineColor.a;
                if (innerRing == 1) through *= 1.0 - texture(texture0, fragTexCoord + offset * 0.5).a * outlineColor.a;
            }
            float ring = 1.0 - through;
            if (ring <= 0.0) discard;
            finalColor = vec4(outlineColor.rgb, ring);
        }
        """;

    private readonly ShaderProgram _program = new(Vertex, Fragment);
    private readonly int _color, _directions, _count, _inner;
    private Vector2[]? _uploadedFrom;

    public OutlineShader()
    {
        _color = _program.Location("outlineColor");
        _directions = _program.Location("ringDirections");
        _count = _program.Location("ringCount");
        _inner = _program.Location("innerRing");
    }

    /// <summary>False when the shader did not compile: outlines are then drawn as copies.</summary>
    public bool Valid => _program.Valid;

    /// <summary>Quads added to the batch from here on are drawn through the shader.</summary>
    public void Begin() => Raylib.BeginShaderMode(_program.Shader);

    /// <summary>Draws what the batch holds, then sets the outline for the quads that follow.</summary>
    public void Set(EngineColor color, Vector2[] directions, bool inner)
    {
        Rlgl.DrawRenderBatchActive();
        _program.Use();
        ShaderProgram.SetVector(_color, new Vector4(color.R, color.G, color.B, color.A));
        if (!ReferenceEquals(directions, _uploadedFrom))
        {
            int count = Math.Min(directions.Length, MaxTaps);
            fixed (Vector2* first = directions)
                if (_directions >= 0) Rlgl.SetUniform(_directions, first, (int)ShaderUniformDataType.Vec2, count);
            ShaderProgram.SetInt(_count, count);
            _uploadedFrom = directions;
        }
        ShaderProgram.SetInt(_inner, inner ? 1 : 0);
    }

    /// <summary>Draws what the batch holds and goes back to raylib's default shader.</summary>
    public static void End() => Raylib.EndShaderMode();

    public void Unload() => _program.Unload();
}
