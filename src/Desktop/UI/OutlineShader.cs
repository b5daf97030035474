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
/// they were over the copies (drawn with each glyph, a neighbour's outline would cut into a letter). The inner
/// ring is a second compiled program: a software rasteriser reads the lookups of a branch not taken too.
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
        in vec2 fragTexCoord;
        flat in float fragWidth;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform vec2 ringDirections[32];
        uniform int ringCount;
        out vec4 finalColor;
        void main()
        {
            vec2 step = fragWidth / vec2(textureSize(texture0, 0));
            float through = 1.0;
            for (int i = 0; i < ringCount; i++)
            {
                vec2 offset = ringDirections[i] * step;
                through *= 1.0 - texture(texture0, fragTexCoord + offset).a * outlineColor.a;
        #ifdef INNER_RING
                through *= 1.0 - texture(texture0, fragTexCoord + offset * 0.5).a * outlineColor.a;
        #endif
            }
            float ring = 1.0 - through;
            if (ring <= 0.0) discard;
            finalColor = vec4(outlineColor.rgb, ring);
        }
        """;

    private readonly Ring _outer = new("#version 330\n" + Fragment);
    private readonly Ring _inner = new("#version 330\n#define INNER_RING 1\n" + Fragment);

    /// <summary>False when the shader did not compile: outlines are then drawn as copies.</summary>
    public bool Valid => _outer.Program.Valid && _inner.Program.Valid;

    /// <summary>Quads added to the batch from here on are drawn through the shader.</summary>
    public void Begin() => Raylib.BeginShaderMode(_outer.Program.Shader);

    /// <summary>Draws what the batch holds, then sets the outline for the quads that follow.</summary>
    public void Set(EngineColor color, Vector2[] directions, bool inner)
    {
        Rlgl.DrawRenderBatchActive();
        var ring = inner ? _inner : _outer;
        // The batch draws with the shader mode's program; uniforms go to the program in use.
        Raylib.BeginShaderMode(ring.Program.Shader);
        ring.Program.Use();
        ShaderProgram.SetVector(ring.Color, new Vector4(color.R, color.G, color.B, color.A));
        if (!ReferenceEquals(directions, ring.UploadedFrom))
        {
            int count = Math.Min(directions.Length, MaxTaps);
            fixed (Vector2* first = directions)
                if (ring.Directions >= 0) Rlgl.SetUniform(ring.Directions, first, (int)ShaderUniformDataType.Vec2, count);
            ShaderProgram.SetInt(ring.Count, count);
            ring.UploadedFrom = directions;
        }
    }

    /// <summary>Draws what the batch holds and goes back to raylib's default shader.</summary>
    public static void End() => Raylib.EndShaderMode();

    public void Unload()
    {
        _outer.Program.Unload();
        _inner.Program.Unload();
    }

    /// <summary>One compiled outline program (one ring of lookups, or two), its uniform locations and the ring it was last given.</summary>
    private sealed class Ring
    {
        public Ring(string fragment)
        {
            Program = new ShaderProgram(Vertex, fragment);
            Color = Program.Location("outlineColor");
            Directions = Program.Location("ringDirections");
            Count = Program.Location("ringCount");
        }

        public ShaderProgram Program { get; }
        public int Color { get; }
        public int Directions { get; }
        public int Count { get; }
        public Vector2[]? UploadedFrom { get; set; }
    }
}
