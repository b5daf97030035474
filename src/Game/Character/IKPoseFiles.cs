using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using CoinTower.Engine.Animation;

namespace CoinTower.Game.Character;

/// <summary>
/// Reads and writes IK poses and pose sequences as JSON data files. A pose file ("Name.json") holds the pose's
/// name and its goals; a sequence file names its poses, which are read from the same folder. The poses the
/// game ships are built into the game as resources and read with <see cref="LoadBuiltIn"/>.
/// </summary>
public static partial class IKPoseFiles
{
    private const string ResourcePrefix = "CoinTower.Game.Character.Poses.";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter<IKGoal>() },
        // Made at build time: reading the runner's built-in pose at start-up took tens of milliseconds of reflection
        // and compiling when the reader was worked out at run time.
        TypeInfoResolver = FileShapes.Default,
    };

    /// <summary>Reads a pose from JSON text; <paramref name="source"/> names the text in error messages.</summary>
    public static IKPose ParsePose(string json, string source)
    {
        var file = Parse<PoseFile>(json, source);
        var pose = new IKPose { Name = file.Name ?? "" };
        if (file.IkControls is null) return pose;
        for (int i = 0; i < file.IkControls.Count; i++)
        {
            var goal = file.IkControls[i];
            string place = $"{source}: ikControls[{i}]";
            pose.ikControls.Add(new IKControlDescription
            {
                bone = goal.Bone ?? throw new InvalidDataException($"{place}: \"bone\" is missing; expected one of LeftFoot, RightFoot, LeftHand, RightHand."),
                position = Vector(goal.Position, place, "position"),
                rotation = goal.Rotation is null ? Quaternion.Identity : Rotation(goal.Rotation, place),
                hasHint = goal.HasHint,
                hintPosition = goal.HintPosition is null ? Vector3.Zero : Vector(goal.HintPosition, place, "hintPosition"),
            });
        }
        return pose;
    }

    /// <summary>The pose as JSON text.</summary>
    public static string ToJson(IKPose pose)
    {
        var file = new PoseFile { Name = pose.Name, IkControls = new List<GoalFile>() };
        foreach (var d in pose.ikControls)
        {
            file.IkControls.Add(new GoalFile
            {
                Bone = d.bone,
                Position = new[] { d.position.X, d.position.Y, d.position.Z },
                Rotation = new[] { d.rotation.X, d.rotation.Y, d.rotation.Z, d.rotation.W },
                HasHint = d.hasHint,
                HintPosition = d.hasHint ? new[] { d.hintPosition.X, d.hintPosition.Y, d.hintPosition.Z } : null,
            });
        }
        return JsonSerializer.Serialize(file, Options);
    }

    /// <summary>Reads the pose file at <paramref name="path"/>.</summary>
    public static IKPose LoadPose(string path) => ParsePose(File.ReadAllText(path), path);

    /// <summary>Writes the pose into <paramref name="folder"/> as "Name.json" (made if missing); returns the file's path.</summary>
    public static string SavePose(IKPose pose, string folder)
    {
        if (string.IsNullOrWhiteSpace(pose.Name)) throw new ArgumentException("A pose needs a name to be saved.", nameof(pose));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, pose.Name + ".json");
        var temp = path + ".tmp";
        File.WriteAllText(temp, ToJson(pose));
        File.Move(temp, path, overwrite: true);
        return path;
    }

    /// <summary>Reads a sequence from JSON text, finding each named pose with <paramref name="poseByName"/>.</summary>
    public static IKPoseSequence ParseSequence(string json, string source, Func<string, IKPose> poseByName)
    {
        var file = Parse<SequenceFile>(json, source);
        var sequence = new IKPoseSequence { Name = file.Name ?? "" };
        if (file.Poses is null) return sequence;
        for (int i = 0; i < file.Poses.Count; i++)
        {
            var name = file.Poses[i];
            if (string.IsNullOrWhiteSpace(name)) throw new InvalidDataException($"{source}: poses[{i}] is empty; expected a pose name.");
            sequence.poses.Add(poseByName(name));
        }
        return sequence;
    }

    /// <summary>Reads the sequence file at <paramref name="path"/> and its poses from the same folder.</summary>
    public static IKPoseSequence LoadSequence(string path)
    {
        var folder = Path.GetDirectoryName(path) ?? ".";
        return ParseSequence(File.ReadAllText(path), path, name => LoadPose(Path.Combine(folder, name + ".json")));
    }

    /// <summary>A pose or sequence the game ships (its name without ".json"); a sequence's poses come from the same place.</summary>
    public static IKPose LoadBuiltIn(string name) => ParsePose(ReadResource(name), name + ".json");

    public static IKPoseSequence LoadBuiltInSequence(string name) => ParseSequence(ReadResource(name), name + ".json", LoadBuiltIn);

    private static string ReadResource(string name)
    {
        var assembly = typeof(IKPoseFiles).Assembly;
        using var stream = assembly.GetManifestResourceStream(ResourcePrefix + name + ".json")
            ?? throw new FileNotFoundException($"No built-in pose file \"{name}.json\".");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static T Parse<T>(string json, string source) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new InvalidDataException($"{source}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: line {(e.LineNumber ?? 0) + 1}: {e.Message}", e);
        }
    }

    private static Vector3 Vector(float[]? values, string place, string field)
    {
        if (values is not { Length: 3 }) throw new InvalidDataException($"{place}: \"{field}\" should be [x, y, z].");
        return new Vector3(values[0], values[1], values[2]);
    }

    private static Quaternion Rotation(float[] values, string place)
    {
        if (values.Length != 4) throw new InvalidDataException($"{place}: \"rotation\" should be a quaternion [x, y, z, w].");
        var q = new Quaternion(values[0], values[1], values[2], values[3]);
        if (q.LengthSquared() < 1e-8f) throw new InvalidDataException($"{place}: \"rotation\" is all zero.");
        return Quaternion.Normalize(q);
    }

    private sealed class PoseFile
    {
        public string? Name { get; set; }
        public List<GoalFile>? IkControls { get; set; }
    }

    private sealed class GoalFile
    {
        public IKGoal? Bone { get; set; }
        public float[]? Position { get; set; }
        public float[]? Rotation { get; set; }
        public bool HasHint { get; set; }
        public float[]? HintPosition { get; set; }
    }

    private sealed class SequenceFile
    {
        public string? Name { get; set; }
        public List<string>? Poses { get; set; }
    }

    /// <summary>How the three file shapes are read and written, worked out when the game is built.</summary>
    [JsonSerializable(typeof(PoseFile))]
    [JsonSerializable(typeof(SequenceFile))]
    private sealed partial class FileShapes : JsonSerializerContext;
}
