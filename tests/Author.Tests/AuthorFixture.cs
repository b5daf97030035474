using System.Text.Json;
using CoinTower.Content.Levels;
using CoinTower.Engine;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Author.Tests;

/// <summary>
/// A folder of level files for one test, the author command table over a few stand-in track objects
/// (trees of bark and leaves, rocks, coins), and the output of the last run.
/// </summary>
public sealed class AuthorFixture : IDisposable
{
    public static readonly Material Bark = new("Bark", new Color(0.4f, 0.25f, 0.1f));
    public static readonly Material Leaves = new("Leaves", new Color(0.2f, 0.6f, 0.2f));
    public static readonly Material Stone = new("Stone", new Color(0.5f, 0.5f, 0.5f));

    public const string Level = """
        {
          // a straight track of 60 m
          "name": "Fixture",
          "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 60] } ], "width": 4 },
          "items": [
            { "template": "Tree", "distance": 5, "offset": -3 },
            { "template": "Rock", "distance": 8, "offset": 3 },
            { "template": "Tree", "distance": 12, "offset": 3 },
            { "template": "Coin", "distance": 20 }
          ],
          "finish": { "distance": 50 }
        }
        """;

    public AuthorFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "coin-tower-author-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var catalog = new TrackItemCatalog()
            .Add(new Kind("Tree", root =>
            {
                Part(root, "Trunk", Primitives.Cylinder(0.2f, 2f, 8), Bark, new System.Numerics.Vector3(0f, 1f, 0f));
                Part(root, "Crown", Primitives.Sphere(1f, 8, 6), Leaves, new System.Numerics.Vector3(0f, 2.5f, 0f));
            }))
            .Add(new Kind("Rock", root => Part(root, "Stone", Primitives.Box(1f), Stone, new System.Numerics.Vector3(0f, 0.5f, 0f)).AddComponent<BoxCollider>()))
            .Add(new Kind("Coin", root => Part(root, "Coin", Primitives.Cylinder(0.3f, 0.05f, 8), Stone, System.Numerics.Vector3.Zero)));
        Table = new CommandTable { Catalog = catalog };
        foreach (var command in CommandTable.CreateDefault().Commands) Table.Add(command);
    }

    /// <summary>The folder holding CoinTower.sln, found upward from the test's binaries.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, "CoinTower.sln"))) return folder.FullName;
            throw new DirectoryNotFoundException("CoinTower.sln is not above " + AppContext.BaseDirectory);
        }
    }

    public string Folder { get; }
    public CommandTable Table { get; }
    public string Output { get; private set; } = "";
    public string Errors { get; private set; } = "";

    /// <summary>Writes a level file into the folder and returns its path.</summary>
    public string Write(string name, string text = Level)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public int Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Table.Run(args, output, errors);
        Output = output.ToString();
        Errors = errors.ToString();
        return code;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A left-over temporary folder is harmless.
        }
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material, System.Numerics.Vector3 position)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private sealed class Kind : ITrackItemKind
    {
        private readonly Action<GameObject> _build;

        public Kind(string name, Action<GameObject> build)
        {
            Name = name;
            _build = build;
        }

        public string Name { get; }
        public float HalfWidth => 0.5f;
        public float HalfLength => 0.5f;
        public bool MayLeaveRoad => true;
        public IReadOnlyDictionary<string, string> Parameters { get; } = new Dictionary<string, string> { ["value"] = "a number" };
        public string? CheckParameter(string name, JsonElement value) => null;

        public GameObject Build(ItemData item)
        {
            var root = GameObject.CreateTemplate(Name);
            _build(root);
            return root;
        }
    }
}
