/*
 * Draws small scenes with the real renderer and checks the pixels that reach the screen or the
 * renderer's counters. A test makes a current scene with RenderWindow.NewScene, then adds a
 * camera, often a sun, and objects through the helpers. RenderWindow.Draw ticks and draws the
 * scene and returns the last frame as a Picture. To find the pixel of a world point, the tests
 * project it with the same camera and pass the result to Picture.At.
 */
using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Desktop.Effects;
using CoinTower.Desktop.Tests.UI;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using Color = CoinTower.Engine.Color;

namespace CoinTower.Desktop.Tests.Rendering;

/// <summary>
/// The collection shares one window fixture among its test classes and keeps them from running in
/// parallel, which matters because raylib draws to one window per process.
/// </summary>
[Collection(UIWindowCollection.Name)]
public sealed class SceneRendererTests : IDisposable
{
    /// <summary>
    /// Built anew for each test, as xUnit makes a new instance of the class, so the upload count
    /// belongs to this test's renderer alone.
    /// </summary>
    private readonly RenderWindow _window;

    public SceneRendererTests(UIWindowFixture window) => _window = new RenderWindow(window);

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// The position is set before LookAt, because the direction to the target depends on where the
    /// camera stands.
    /// </summary>
    private static Camera LookingDown(Vector3 position, Vector3 target)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Returns the renderer so that a test can still change its shadow flags, property block or
    /// transform before drawing.
    /// </summary>
    private static MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Angles are in degrees. With no yaw the light shines towards +Z, and a larger pitch makes it
    /// steeper, so a shadow falls ahead of its object by height / tan(pitch).
    /// </summary>
    private static void Sun(float pitch, float yaw = 0f)
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
        sun.AddComponent<Light>().ShadowStrength = 0.8f;
    }

    private static string Describe(Raylib_cs.Color c) => $"({c.R}, {c.G}, {c.B})";

    [WindowFact]
    public void ColoursLandWhereTheCameraProjectsThem_WithPlusXOnTheRight_AndOverridesShow()
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 4f, -6f), new Vector3(0f, 0f, 2f));
        Sun(50f);
        var white = new Material("White", Color.White);
        Add("Ground", Primitives.Plane(30f, 30f), white, Vector3.Zero);
        // The boxes mirror each other across x = 0, so a picture flipped left to right would show
        // the colours swapped.
        var right = new Vector3(1.5f, 0.5f, 2f);
        var left = new Vector3(-1.5f, 0.5f, 2f);
        Add("Red", Primitives.Box(1f), new Material("Red", new Color(0.9f, 0.1f, 0.1f)), right);
        var tinted = Add("Tinted", Primitives.Box(1f), white, left);
        // The tinted box shares the white material with the ground, so it can only turn blue
        // through its own property block.
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.BaseColor, new Color(0.1f, 0.2f, 0.9f));
        tinted.SetPropertyBlock(block);

        var picture = _window.Draw(scene);

        var r = camera.WorldToScreenPoint(right);
        var l = camera.WorldToScreenPoint(left);
        // The projection is checked before the pixels: if both it and the picture were mirrored,
        // the colours alone would still match.
        Assert.True(r.X > RenderWindow.Width / 2f && l.X < RenderWindow.Width / 2f, $"projected {r} and {l}");
        var redPixel = picture.At(r.X, r.Y);
        // Red starts at 0.9 * 255, about 230; the limits leave room for the lighting to darken it.
        Assert.True(redPixel.R > 120 && redPixel.G < 60 && redPixel.B < 60, $"red box at {r} shows {Describe(redPixel)}");
        var bluePixel = picture.At(l.X, l.Y);
        Assert.True(bluePixel.B > 120 && bluePixel.R < 60, $"tinted box at {l} shows {Describe(bluePixel)}");
        // Four pixels below the upper edge the camera looks past the ground, so the background
        // shows here.
        var top = picture.At(RenderWindow.Width / 2f, RenderWindow.Height - 4f);
        Assert.True(top.B > top.R, $"sky {Describe(top)}");
    }

    [WindowFact]
    public void AFloatingBox_ShadowsTheGroundOnTheFarSideFromTheSun()
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 9f, 0.5f), new Vector3(0f, 0f, 0.6f));
        // The sun shines forward (+Z) and down at 60 degrees, so the shadow falls ahead of the box.
        Sun(60f);
        var white = new Material("White", Color.White);
        Add("Ground", Primitives.Plane(30f, 30f), white, Vector3.Zero);
        Add("Box", Primitives.Box(1f), white, new Vector3(0f, 2f, 0f));

        var picture = _window.Draw(scene);

        // The box spans heights 1.5 to 2.5 and z -0.5 to 0.5. At 60 degrees its shadow runs from
        // -0.5 + 1.5 / tan 60, about 0.37, to 0.5 + 2.5 / tan 60, about 1.94, so z = 1.65 lies
        // inside it.
        var shaded = camera.WorldToScreenPoint(new Vector3(0f, 0f, 1.65f));
        // On the sun's side of the box, where no shadow falls.
        var lit = camera.WorldToScreenPoint(new Vector3(0f, 0f, -2f));
        float inShadow = Picture.Brightness(picture.At(shaded.X, shaded.Y));
        float inSun = Picture.Brightness(picture.At(lit.X, lit.Y));
        Assert.True(inSun - inShadow > 0.15f, $"sunlit ground {inSun:0.00}, shadowed ground {inShadow:0.00}");
    }

    // Each kind of surface is drawn by its own compiled program: the shadow shows on a lit receiver only.
    [WindowTheory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void UnderAFloatingBox_OnlyALitGroundThatReceivesShadows_IsDarkened(bool receives, bool unlit, bool shadowed)
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 9f, 0.5f), new Vector3(0f, 0f, 0.6f));
        Sun(60f);
        // Unlit is set on the ground's material only; the box stays lit and is the same in all
        // three cases.
        var ground = Add("Ground", Primitives.Plane(30f, 30f), new Material("Ground", Color.White) { Unlit = unlit }, Vector3.Zero);
        ground.ReceiveShadows = receives;
        Add("Box", Primitives.Box(1f), new Material("White", Color.White), new Vector3(0f, 2f, 0f));

        var picture = _window.Draw(scene);

        var shaded = camera.WorldToScreenPoint(new Vector3(0f, 0f, 1.65f));
        var lit = camera.WorldToScreenPoint(new Vector3(0f, 0f, -2f));
        float inShadow = Picture.Brightness(picture.At(shaded.X, shaded.Y));
        float inSun = Picture.Brightness(picture.At(lit.X, lit.Y));
        // Both points lie on one white plane, so without a shadow they should match to within
        // 0.03; a shadow must part them by more than 0.15.
        if (shadowed) Assert.True(inSun - inShadow > 0.15f, $"sunlit ground {inSun:0.00}, shadowed ground {inShadow:0.00}");
        else Assert.True(MathF.Abs(inSun - inShadow) < 0.03f, $"ground that takes no shadow: {inSun:0.00} in the sun, {inShadow:0.00} under the box");
    }

    // A receiver reaching deep into the view is drawn in slices (four lookups near, one farther, none beyond the
    // shadow distance): shadows show in the first two, and no pixel of the ground falls between two slices.
    [WindowFact]
    public void ALongGround_IsShadowedNearAndFarther_WithNoGapWhereItsSlicesMeet()
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 4f, 0f), new Vector3(0f, 0f, 14f));
        Sun(60f);
        var white = new Material("White", Color.White);
        // The plane is centred on the origin and reaches z = 60, well past both boxes.
        Add("Ground", Primitives.Plane(60f, 120f), white, Vector3.Zero);
        float[] boxesAt = [10f, 22f];
        foreach (float z in boxesAt) Add("Box", Primitives.Box(1f), white, new Vector3(0f, 2f, z));

        var picture = _window.Draw(scene);

        // The sun shines forward and down at 60 degrees: each shadow falls 2 / tan 60 ahead of its box.
        foreach (float z in boxesAt)
        {
            // 2 / tan 60 is about 1.15, so the shadow centres lie near z = 11.15 and z = 23.15.
            var shaded = camera.WorldToScreenPoint(new Vector3(0f, 0f, z + 1.15f));
            // The lit point has the same depth as the shaded one but lies 2.5 to the side, clear
            // of a box only 0.5 wide from its centre, so distance does not explain a difference.
            var lit = camera.WorldToScreenPoint(new Vector3(2.5f, 0f, z + 1.15f));
            float inShadow = Picture.Brightness(picture.At(shaded.X, shaded.Y));
            float inSun = Picture.Brightness(picture.At(lit.X, lit.Y));
            Assert.True(inSun - inShadow > 0.15f, $"{z + 1.15f} m ahead: sunlit ground {inSun:0.00}, shadowed ground {inShadow:0.00}");
        }
        // Taken just below the upper edge as the background colour to search for in the ground.
        var sky = picture.At(RenderWindow.Width / 2f, RenderWindow.Height - 2f);
        // Screen y counts from the bottom, so the rows below the projection of z = 36 should hold
        // only ground, boxes and shadows. A pixel there with exactly the sky's colour is a gap.
        int top = (int)camera.WorldToScreenPoint(new Vector3(0f, 0f, 36f)).Y;
        for (int y = 0; y < top; y++)
            for (int x = 0; x < RenderWindow.Width; x++)
            {
                var p = picture.At(x, y);
                Assert.False(p.R == sky.R && p.G == sky.G && p.B == sky.B, $"the sky shows through the ground at ({x}, {y})");
            }
    }

    [WindowFact]
    public void AMirroredObject_ShowsItsOutside_AndCastsItsShadow()
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 9f, 0.5f), new Vector3(0f, 0f, 0.6f));
        Sun(60f);
        var white = new Material("White", Color.White);
        Add("Ground", Primitives.Plane(30f, 30f), white, Vector3.Zero);
        // A red tile floating over the ground, mirrored left to right: a plane has only its top face, so
        // culling the wrong side of it would leave nothing but the ground where it is.
        var tile = Add("Mirrored tile", Primitives.Plane(2f, 2f), new Material("Red", new Color(0.9f, 0.1f, 0.1f)), new Vector3(0f, 2f, 0f));
        // A negative scale on one axis reverses the winding of the triangles as seen on screen, so
        // the culled side must be swapped for this object.
        tile.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        var picture = _window.Draw(scene);

        var at = camera.WorldToScreenPoint(new Vector3(0f, 2f, 0f));
        var seen = picture.At(at.X, at.Y);
        Assert.True(seen.R > 120 && seen.G < 70, $"the mirrored tile at {at} shows {Describe(seen)}");
        // The tile's shadow covers about z = 0.15 to 2.15. Seen from the camera, the tile hides
        // the ground up to about z = 1.14, so this point is only just clear of its edge.
        var shaded = camera.WorldToScreenPoint(new Vector3(0f, 0f, 1.15f));
        // The tile hides the ground back to about z = -1.43 as well; -2.5 is in the open and in
        // the sun.
        var lit = camera.WorldToScreenPoint(new Vector3(0f, 0f, -2.5f));
        float inShadow = Picture.Brightness(picture.At(shaded.X, shaded.Y));
        float inSun = Picture.Brightness(picture.At(lit.X, lit.Y));
        Assert.True(inSun - inShadow > 0.15f, $"sunlit ground {inSun:0.00}, ground under the mirrored tile {inShadow:0.00}");
    }

    [WindowFact]
    public void ATransparentPanel_BlendsWithWhatIsBehindIt()
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 1f, -4f), new Vector3(0f, 1f, 0f));
        Sun(45f);
        Add("Wall", Primitives.Box(new Vector3(6f, 4f, 0.2f)), new Material("Red", new Color(0.9f, 0.1f, 0.1f)) { Unlit = true }, new Vector3(0f, 1f, 2f));
        // Both materials are unlit, so the sun cannot change the mix; double-sided drawing makes
        // it unimportant which way the quad faces.
        var glass = new Material("Glass", new Color(0.1f, 0.1f, 0.9f, 0.5f)) { Transparent = true, Unlit = true, DoubleSided = true };
        Add("Panel", Primitives.Quad(1.5f, 1.5f), glass, new Vector3(0f, 1f, 0f));

        var picture = _window.Draw(scene);

        var centre = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        var c = picture.At(centre.X, centre.Y);
        // Plain blending at alpha 0.5 gives about 0.5 * 0.1 + 0.5 * 0.9 = 0.5 for red and for
        // blue. Either colour alone would leave the other channel near 0.1, under the limit.
        Assert.True(c.R > 60 && c.B > 60, $"panel over the wall shows {Describe(c)}: both colours should mix");
        // The line of sight to this point crosses the panel's plane at x = 1.5 * 4 / 6 = 1,
        // outside the panel's half width of 0.75, so only the wall is seen.
        var beside = camera.WorldToScreenPoint(new Vector3(1.5f, 1f, 2f));
        var w = picture.At(beside.X, beside.Y);
        Assert.True(w.R > 180 && w.B < 60, $"the wall beside the panel shows {Describe(w)}");
    }

    [WindowFact]
    public void AStaticMeshIsUploadedOnce_AndAgainOnlyAfterItChanges()
    {
        var scene = RenderWindow.NewScene();
        LookingDown(new Vector3(0f, 3f, -5f), Vector3.Zero);
        var mesh = Primitives.Box(1f);
        var material = new Material("White", Color.White);
        // Eight to a row, five rows: i = 0 stands at x = -1.05, z = 0 and i = 39 at x = 1.05, z =
        // 1.6. They share one mesh and one material, which lets them be drawn together.
        for (int i = 0; i < 40; i++) Add($"Coin {i}", mesh, material, new Vector3((i % 8 - 3.5f) * 0.3f, 0f, i / 8 * 0.4f));

        _window.Draw(scene);
        // The first draw has uploaded the mesh; later counts are compared with this one.
        int uploads = _window.Renderer.GpuUploads;
        _window.Draw(scene, 5);
        Assert.Equal(uploads, _window.Renderer.GpuUploads);
        // One instanced call for the forty boxes, not forty calls.
        Assert.Equal(1, _window.Renderer.Stats.DrawCalls);
        Assert.Equal(40, _window.Renderer.Stats.Instances);

        var moved = mesh.Vertices;
        for (int i = 0; i < moved.Length; i++) moved[i] *= 1.1f;
        mesh.SetVertices(moved);
        _window.Draw(scene, 3);
        // Three frames follow the change, yet the count rises by one: the changed mesh is sent
        // once, not per frame.
        Assert.Equal(uploads + 1, _window.Renderer.GpuUploads);
    }

    /// <summary>Ticks the scene, then draws one frame; returns the bytes the drawing allocated.</summary>
    private long AllocatedByDrawing(Scene scene)
    {
        // Ticking comes before the first reading, so what the scene allocates in its own update is
        // not counted.
        scene.Tick(1f / 60f);
        Raylib_cs.Raylib.BeginDrawing();
        // The counter covers this thread only and never goes down, so a garbage collection in
        // between does not disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Render is called directly because RenderWindow.Draw also reads the screen into a new
        // Picture, which would allocate.
        _window.Renderer.Render(scene, RenderWindow.Width, RenderWindow.Height);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Raylib_cs.Raylib.EndDrawing();
        scene.EndFrame();
        return allocated;
    }

    /// <summary>
    /// The track ahead or the stairs come into view in the middle of a run, and the column grows to hundreds of
    /// coins: neither may allocate in that frame (a mesh was uploaded, and the instance records grown, when first seen).
    /// </summary>
    [WindowFact]
    public void AMeshComingIntoView_AndAColumnGrowingToHundredsOfCopies_DrawWithoutAllocating()
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 3f, -5f), Vector3.Zero);
        Sun(50f);
        var coin = Primitives.Box(0.2f);
        var white = new Material("White", Color.White);
        // Coins in rows of 25 on the ground in front of the camera.
        Vector3 At(int i) => new((i % 25 - 12) * 0.22f, 0f, i / 25 * 0.22f);
        for (int i = 0; i < 10; i++) Add($"Coin {i}", coin, white, At(i));
        // The level around the column: track pieces, props, spectators.
        var prop = Primitives.Box(0.3f);
        for (int i = 0; i < 300; i++) Add($"Prop {i}", prop, white, new Vector3((i % 30 - 14.5f) * 0.3f, 0f, 6f + i / 30 * 0.5f));
        // The stairs stand behind the camera and cast no shadow, so nothing needs them drawn until
        // the camera turns round.
        Add("Stairs", Primitives.Box(2f), new Material("Stairs", Color.White) { CastsShadows = false }, new Vector3(0f, 0f, -60f));
        // These frames are the warm-up: uploads and growing buffers may allocate here, before
        // anything is measured.
        _window.Draw(scene, 2);
        _window.Draw(scene, 2);
        // Three meshes, three uploads: the stairs are uploaded although they are out of view,
        // which is what makes turning to them free of allocation.
        Assert.True(_window.Renderer.GpuUploads == 3, $"{_window.Renderer.GpuUploads} uploads for the coin, the prop and the stairs out of view");

        camera.Transform.LookAt(new Vector3(0f, 0f, -60f));
        long turned = AllocatedByDrawing(scene);
        // Checked before the byte count, since a frame that drew nothing would pass it for the
        // wrong reason.
        Assert.True(_window.Renderer.Stats.Renderers >= 1, "the stairs were not drawn once the camera turned to them");
        Assert.True(turned == 0, $"drawing the stairs when they came into view allocated {turned} bytes");

        // Turns back and draws once, so the next measured frame differs only by the added coins.
        camera.Transform.LookAt(Vector3.Zero);
        _window.Draw(scene);
        // The 490 new objects are created outside the measured part, so their own memory does not
        // count.
        for (int i = 10; i < 500; i++) Add($"Coin {i}", coin, white, At(i));
        long grown = AllocatedByDrawing(scene);
        // Of 800 copies, up to 100 may fall outside the view.
        Assert.True(_window.Renderer.Stats.Instances >= 700, $"{_window.Renderer.Stats.Instances} copies drawn of the 500 coins and 300 props");
        Assert.True(grown == 0, $"drawing a column grown to 500 coins among 300 props, with their shadows, allocated {grown} bytes");
    }

    [WindowFact]
    public void RenderersOutsideTheView_AreNotDrawn()
    {
        var scene = RenderWindow.NewScene();
        LookingDown(new Vector3(0f, 2f, -5f), new Vector3(0f, 0f, 0f));
        // With no sun and no shadow casting, the camera's view alone decides what is drawn.
        var material = new Material("White", Color.White) { CastsShadows = false };
        var mesh = Primitives.Box(1f);
        Add("Ahead", mesh, material, new Vector3(0f, 0f, 2f));
        Add("Behind", mesh, material, new Vector3(0f, 0f, -20f));
        // From the camera this box is 60 to the side and only 7 ahead, far outside the view.
        Add("Far Right", mesh, material, new Vector3(60f, 0f, 2f));

        _window.Draw(scene);

        Assert.Equal(1, _window.Renderer.Stats.Renderers);
        Assert.Equal(2, _window.Renderer.Stats.Culled);
    }

    [WindowFact]
    public void Particles_AreDrawnAsSquaresWhereTheyFly()
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 1f, -5f), new Vector3(0f, 1f, 0f));
        var go = new GameObject("Burst");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var burst = go.AddComponent<ParticleSystem>();
        burst.BurstCount = 60;
        // With no speed, gravity or spawn radius, all sixty particles stay on the emitter, so the
        // pixel at its centre must show them.
        burst.Speed = FloatRange.Constant(0f);
        burst.Gravity = 0f;
        burst.ShapeRadius = 0f;
        burst.StartSize = FloatRange.Constant(1f);
        // Equal start colours leave no random mix between the two, so the expected magenta is
        // fixed.
        burst.StartColor = burst.StartColor2 = new Color(1f, 0f, 1f);
        burst.TintAtEnd = Color.White;

        var picture = _window.Draw(scene, 2);

        Assert.Equal(60, _window.Renderer.Stats.Particles);
        var centre = camera.WorldToScreenPoint(go.Transform.Position);
        var c = picture.At(centre.X, centre.Y);
        Assert.True(c.R > 200 && c.B > 200 && c.G < 120, $"particles at {centre} show {Describe(c)}");
    }

    [WindowFact]
    public void ThroughTheFullScreenFog_TheShadowedWorldStillReachesTheScreen()
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 4f, -6f), new Vector3(0f, 0f, 2f));
        camera.GameObject.AddComponent<Game.Camera.CameraTurnOnDepth>();
        var fog = camera.GameObject.AddComponent<Game.Camera.ScreenSpaceFog>();
        fog.fogMaterial = new Material("Fog", Color.White);
        // The fog begins at 500, far beyond this small scene, so the box should keep its own red.
        fog.fogMaterial.SetFloat(Game.Camera.ScreenSpaceFog.FogStartProperty, 500f);
        Sun(50f);
        var red = new Vector3(1f, 0.5f, 2f);
        Add("Ground", Primitives.Plane(30f, 30f), new Material("White", Color.White), Vector3.Zero);
        Add("Red", Primitives.Box(1f), new Material("Red", new Color(0.9f, 0.1f, 0.1f)), red);

        // Disposed when the method ends, before the test class disposes the renderer the pass
        // draws with.
        using var pass = new ScreenSpaceFogPass();
        // The pass takes the place of the renderer as the draw step and receives the renderer's
        // Render as the callback that draws the scene.
        var picture = _window.Draw(scene, 2, (s, w, h) => pass.Render(s, w, h, _window.Renderer.Render));

        // Without this check, a pass that drew the scene straight to the screen would satisfy the
        // colour test too.
        Assert.True(pass.Applied, "the fog pass drew through its own target");
        var r = camera.WorldToScreenPoint(red);
        var c = picture.At(r.X, r.Y);
        Assert.True(c.R > 120 && c.G < 60, $"the red box at {r} shows {Describe(c)} through the fog pass");
    }

    [WindowFact]
    public void ASkinnedMesh_IsDrawnWhereItsBonePutsIt_RefreshingItsVerticesInPlace()
    {
        var scene = RenderWindow.NewScene();
        var camera = LookingDown(new Vector3(0f, 2f, -6f), new Vector3(0f, 0.5f, 0f));
        Sun(50f);
        var mesh = Primitives.Box(0.8f);
        // All vertices follow bone 0 with full weight, and the bind pose is the identity, so the
        // box appears exactly where the bone stands while the character stays at the origin.
        mesh.SetBoneWeights(Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount).ToArray());
        mesh.Bindposes = new[] { Matrix4x4.Identity };
        var bone = new GameObject("Bone");
        var character = new GameObject("Character");
        var skinned = character.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        skinned.Bones = new Transform?[] { bone.Transform };
        skinned.SharedMaterial = new Material("Red", new Color(0.9f, 0.1f, 0.1f));

        bone.Transform.Position = new Vector3(-1.2f, 0.5f, 0f);
        var before = _window.Draw(scene, 2);
        // Read after the first pose has been drawn, so the one frame after the bone moves accounts
        // for the difference.
        int uploads = _window.Renderer.GpuUploads;
        bone.Transform.Position = new Vector3(1.2f, 0.5f, 0f);
        var after = _window.Draw(scene);

        var left = camera.WorldToScreenPoint(new Vector3(-1.2f, 0.5f, 0f));
        var right = camera.WorldToScreenPoint(new Vector3(1.2f, 0.5f, 0f));
        static bool Red(Raylib_cs.Color c) => c.R > 150 && c.G < 80 && c.B < 80;
        // The opposite side must not be red either, which shows that the box moved and left no
        // copy at its old place.
        Assert.True(Red(before.At(left.X, left.Y)) && !Red(before.At(right.X, right.Y)), $"first on the left: {Describe(before.At(left.X, left.Y))} at {left}");
        Assert.True(Red(after.At(right.X, right.Y)) && !Red(after.At(left.X, left.Y)), $"then on the right: {Describe(after.At(right.X, right.Y))} at {right}");
        Assert.Equal(uploads + 1, _window.Renderer.GpuUploads);
    }

    [WindowFact]
    public void AMeshOfMoreVerticesThanSixteenBitIndicesReach_IsDrawnWhole()
    {
        var scene = RenderWindow.NewScene();
        // The small offset in z keeps the view from being exactly vertical, where the look
        // direction would be parallel to the up axis and leave the camera's roll undefined.
        var camera = LookingDown(new Vector3(0f, 12f, -0.01f), Vector3.Zero);
        Sun(80f);
        // 150 x 120 separate quads of four vertices: 72,000 vertices, drawn in two chunks.
        var mesh = new Mesh("Big Floor");
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int z = 0; z < 120; z++)
            for (int x = 0; x < 150; x++)
            {
                // Taken before the four vertices are added, so it is the index of the quad's first
                // corner.
                int i = vertices.Count;
                float x0 = -7.5f + x * 0.1f, z0 = -6f + z * 0.1f;
                vertices.Add(new Vector3(x0, 0f, z0));
                vertices.Add(new Vector3(x0, 0f, z0 + 0.1f));
                vertices.Add(new Vector3(x0 + 0.1f, 0f, z0 + 0.1f));
                vertices.Add(new Vector3(x0 + 0.1f, 0f, z0));
                // Two triangles share the diagonal from i to i + 2; this order makes both face up,
                // towards the camera.
                triangles.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
            }
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        // Normals are worked out from the triangles, so this must come after SetTriangles.
        mesh.RecalculateNormals();
        Add("Floor", mesh, new Material("Green", new Color(0.1f, 0.8f, 0.2f)) { Unlit = true }, Vector3.Zero);

        var picture = _window.Draw(scene);

        // The first chunk ends near z = 4.9; the far corner is drawn by the second.
        foreach (var corner in new[] { new Vector3(-3f, 0f, -4f), new Vector3(3f, 0f, 5.5f) })
        {
            // Sixteen-bit indices reach 65,536 vertices, or 16,384 quads, about 109 rows of 150.
            // The corner at z = -4 is in row 20 and the one at z = 5.5 in row 115, so both chunks
            // are tested.
            var p = camera.WorldToScreenPoint(corner);
            var c = picture.At(p.X, p.Y);
            Assert.True(c.G > 150 && c.R < 80, $"floor at {corner} (screen {p}) shows {Describe(c)}");
        }
    }
}
