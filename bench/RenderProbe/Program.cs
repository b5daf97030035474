/*
 * Measures how fast bare raylib draws one dumped frame over and over, and reports the result as
 * one JSON line. Main checks the arguments, reads the dump, opens a window of its size and only
 * then uploads meshes and shader, since both need the window's OpenGL context. Run converts
 * matrices and colours once, redraws the same frame in an opaque and a transparent pass, and times
 * each round after the warm-up. The exit code is 2 for bad arguments, 1 when no window opens and 0
 * after a printed result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace CoinTower.RenderProbe;

/// <summary>
/// Draws a frame the game dumped (<c>--dump-frame FILE</c>) with bare Raylib-cs: one <c>DrawMesh</c> per object
/// (per 65535-vertex part of a bigger submesh), the simple lit shader with fog of <see cref="ProbeShader"/>, no
/// shadows, no sky, no canvas, in a window of the dumped size, unpaced. After N frames it prints the line the
/// game's <c>--frame-stats N</c> prints, with the same keys and the same warm-up of 60 frames (its phases are draw and present).
/// Usage: <c>RenderProbe DUMP.json [--frame-stats N]</c> (N defaults to 600).
/// </summary>
public static class Program
{
    private const int WarmupFrames = 60;

    public static int Main(string[] args)
    {
        if (!TryArguments(args, out int frames, out string? screenshot))
        {
            Console.Error.WriteLine("Usage: RenderProbe DUMP.json [--frame-stats N] [--screenshot PNG]   (N > 60, default 600)");
            return 2;
        }
        var frame = DumpedFrame.Read(args[0]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(frame.Width, frame.Height, "Render probe");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        var meshes = new ProbeMeshes(frame.Meshes);
        var shader = Raylib.LoadShaderFromMemory(ProbeShader.Vertex, ProbeShader.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        try
        {
            Console.WriteLine(Run(frame, meshes, material, frames, screenshot));
            return 0;
        }
        finally
        {
            // Meshes and shader are freed while the OpenGL context still exists, because
            // CloseWindow destroys it. The finally block does this even when Run throws.
            meshes.Unload();
            Raylib.UnloadShader(shader);
            Raylib.CloseWindow();
        }
    }

    private static bool TryArguments(string[] args, out int frames, out string? screenshot)
    {
        frames = 600;
        screenshot = null;
        // The dump path plus option pairs makes an odd count: 1, 3 or 5 arguments pass, while 2
        // fails because an option lacks its value.
        if (args.Length == 0 || args.Length % 2 == 0) return false;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frame-stats":
                    // NumberStyles.None takes digits only, so signs and spaces fail. Requiring
                    // more than 60 leaves at least one measured frame, which the averages and the
                    // maximum need: 61 gives one sample.
                    if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= WarmupFrames) return false;
                    break;
                case "--screenshot":
                    screenshot = args[i + 1];
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    private static unsafe string Run(DumpedFrame frame, ProbeMeshes meshes, Material material, int frames, string? screenshot)
    {
        var shader = material.Shader;
        int emission = Raylib.GetShaderLocation(shader, "emission");
        int unlit = Raylib.GetShaderLocation(shader, "unlit");
        SetFrameUniforms(frame, shader);
        var clear = new Color(ToByte(frame.ClearColor.X), ToByte(frame.ClearColor.Y), ToByte(frame.ClearColor.Z), (byte)255);
        // raylib's matrices read the engine's row-vector ones transposed.
        var view = Matrix4x4.Transpose(frame.View);
        var projection = Matrix4x4.Transpose(frame.Projection);
        var transforms = new Matrix4x4[frame.Objects.Count];
        var colors = new Color[frame.Objects.Count];
        int triangles = 0;
        for (int i = 0; i < transforms.Length; i++)
        {
            var item = frame.Objects[i];
            transforms[i] = Matrix4x4.Transpose(item.Transform);
            colors[i] = new Color(ToByte(item.Color.X), ToByte(item.Color.Y), ToByte(item.Color.Z), ToByte(item.Color.W));
            triangles += meshes.TrianglesOf(item.Mesh);
        }
        // Each object is drawn in exactly one of the two passes, so the draw and triangle sums,
        // taken once here, hold for every frame.
        int draws = 0;
        foreach (var item in frame.Objects) draws += meshes.PartsOf(item.Mesh).Length;

        var frameMs = new double[frames - WarmupFrames];
        double drawMs = 0, presentMs = 0;
        long drawBytes = 0, presentBytes = 0;
        int allocFrames = 0;
        long allocatedAtStart = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            long start = Stopwatch.GetTimestamp();
            long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            // Flushes what raylib has batched so far, because a batch is drawn with the matrices
            // current at the flush and the next lines replace them. DrawMesh later builds mvp from
            // these same two matrices.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            // The engine's fronts are clockwise on screen with its projection: cull OpenGL's front faces.
            Rlgl.SetCullFace(0);
            DrawPass(frame, meshes, material, transforms, colors, emission, unlit, transparent: false);
            Rlgl.EnableColorBlend();
            // Transparent objects come after the opaque ones so that they blend over finished
            // colours. Within the pass they keep the dump's order, with no sorting by depth.
            DrawPass(frame, meshes, material, transforms, colors, emission, unlit, transparent: true);
            Rlgl.SetCullFace(1);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            long presentStart = Stopwatch.GetTimestamp();
            long bytesAtPresent = GC.GetAllocatedBytesForCurrentThread();
            if (screenshot is not null && f == frames - 1)
            {
                // Read before EndDrawing swaps the buffers, so the shot shows the frame just
                // drawn. The capture falls inside the last frame's present span.
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            if (f < WarmupFrames)
            {
                // Overwritten in each warm-up frame, so it ends as the total after frame index 59
                // and warm-up allocations stay out of the per-frame figure.
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                continue;
            }
            frameMs[f - WarmupFrames] = Ms(end - start);
            drawMs += Ms(presentStart - start);
            presentMs += Ms(end - presentStart);
            long bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
            if (bytesAtEnd != bytesAtStart) allocFrames++;
            drawBytes += bytesAtPresent - bytesAtStart;
            presentBytes += bytesAtEnd - bytesAtPresent;
        }
        // Read before the report string is built, so that the string's own allocations are not
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        int n = frameMs.Length;
        Array.Sort(frameMs);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{n},\"p50Ms\":{Num(Rank(frameMs, 50))},\"p90Ms\":{Num(Rank(frameMs, 90))},\"p99Ms\":{Num(Rank(frameMs, 99))},\"maxMs\":{Num(frameMs[^1])},\"allocBytesPerFrame\":{Num((double)allocated / n)},\"allocFrames\":{allocFrames},\"draws\":{draws},\"triangles\":{triangles},\"phases\":{{\"draw\":{Num(drawMs / n)},\"present\":{Num(presentMs / n)}}},\"allocPhases\":{{\"draw\":{Num((double)drawBytes / n)},\"present\":{Num((double)presentBytes / n)}}}}}");
    }

    private static unsafe void DrawPass(DumpedFrame frame, ProbeMeshes meshes, Material material, Matrix4x4[] transforms, Color[] colors,
        int emissionAt, int unlitAt, bool transparent)
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            var item = frame.Objects[i];
            if (item.Transparent != transparent) continue;
            // Material is passed by value, but Maps is a pointer, so this writes the one shared
            // map entry. DrawMesh sends that colour to the shader as colDiffuse.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
            var emission = item.Emission;
            Raylib.SetShaderValue(material.Shader, emissionAt, &emission, ShaderUniformDataType.Vec3);
            int unlit = item.Unlit ? 1 : 0;
            Raylib.SetShaderValue(material.Shader, unlitAt, &unlit, ShaderUniformDataType.Int);
            // A negative determinant, such as -1 for a scale of (-1, 1, 1), flips the winding of
            // the triangles, so the other face is culled for this object. Both this switch and the
            // double-sided one are undone after the draw, or the next object would inherit them.
            bool mirrored = item.Transform.GetDeterminant() < 0f;
            if (item.DoubleSided) Rlgl.DisableBackfaceCulling();
            else if (mirrored) Rlgl.SetCullFace(1);
            foreach (var part in meshes.PartsOf(item.Mesh)) Raylib.DrawMesh(part, material, transforms[i]);
            if (item.DoubleSided) Rlgl.EnableBackfaceCulling();
            else if (mirrored) Rlgl.SetCullFace(0);
        }
    }

    /// <summary>
    /// Called once before the loop: a uniform keeps its value in the shader program, and these are
    /// the same for every object and frame. The clear colour doubles as the fog colour, so distant
    /// objects fade into the background.
    /// </summary>
    private static unsafe void SetFrameUniforms(DumpedFrame frame, Shader shader)
    {
        void Vec3(string name, Vector3 value) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &value, ShaderUniformDataType.Vec3);
        Vec3("lightDir", frame.LightDirection);
        Vec3("lightColor", frame.LightColor);
        Vec3("ambientSky", frame.AmbientSky);
        Vec3("ambientGround", frame.AmbientGround);
        Vec3("cameraPos", frame.CameraPosition);
        Vec3("fogColor", frame.ClearColor);
        var fog = frame.Fog;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), &fog, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Nearest-rank percentile over an ascending, non-empty array: with the default 540 samples,
    /// p99 is ceil(534.6) = 535, which is index 534.
    /// </summary>
    private static double Rank(double[] sorted, double percent) =>
        sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length), 1, sorted.Length) - 1];

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Writes at most three decimals, with a point in any culture so the JSON stays valid: 1.23456
    /// gives 1.235 and 2.0 gives 2.
    /// </summary>
    private static string Num(double value) => Math.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Maps 0..1 to 0..255 and clamps what lies outside: 0.5 gives 127.5, rounded to the even 128,
    /// and 1.2 gives 306, cut to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
