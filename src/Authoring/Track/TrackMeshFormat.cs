/*
 * Turns a saved road into JSON and back. Text goes through the string Read, which parses it and
 * passes the root to the element Read; from there Settings and Mesh take their parts, and the
 * value readers at the end check and convert single values. Each reader receives the place of its
 * element and extends it for its children, so the exception thrown at the first fault can say
 * where it lies. Writing has two routes, Write for a caller's JSON writer and ToJson for hand-laid
 * text, and both use WriteSettings, WriteNumbers and WriteIndices. The class keeps no state
 * between calls, and its count and range checks belong to reading.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using CoinTower.Authoring.Files;
using CoinTower.Engine.Rendering.Meshes;

namespace CoinTower.Authoring.Track;

/// <summary>
/// Reads and writes a level file's "trackMesh" object (<see cref="SavedTrackMesh"/>):
/// <code>
/// "trackMesh": {
///   "version": 1,
///   "builder": {"sliceShape":"Rectangular","radius":0.5,"caps":"Sharp", ...},
///   "geometry": {"vertices": [x,y,z, ...], "uvs": [u,v, ...], "submeshes": [[a,b,c, ...], ...]},
///   "collider": {"vertices": [...], "uvs": [], "submeshes": [[...]]}
/// }
/// </code>
/// Every field may be left out (the builder's settings default to the game's road, the data to empty).
/// Reading checks everything a rebuild relies on (whole vertices and triangles, one texture coordinate per
/// vertex or none, indices inside the vertices) and names the place and the reason of the first fault.
/// Numbers are written in the shortest form that reads back to the same single-precision value, so a
/// rebuilt mesh is the baked mesh bit for bit.
/// </summary>
public static class TrackMeshFormat
{
    /// <summary>
    /// These lists are the names Object accepts, compared exactly, and they are also quoted in its
    /// "unknown field" message. A new field therefore needs its name here, a lookup in the matching
    /// reader and a line in the writers; written without the name here, it would make the file
    /// unreadable.
    /// </summary>
    private static readonly string[] RootFields = { "version", "builder", "geometry", "collider" };
    private static readonly string[] MeshFields = { "vertices", "uvs", "submeshes" };
    /// <summary>
    /// Must cover each name WriteSettings writes, including "size" and "shape", which it writes
    /// only when they are set.
    /// </summary>
    private static readonly string[] BuilderFields =
    {
        "sliceShape", "radius", "slicePoints", "size", "shape", "closeSliceLoop", "caps", "generateUVs",
        "offsets", "separateSubmeshes", "generateCollider", "layerName", "convex",
    };

    /// <summary>Largest coordinate accepted, metres: far beyond any track, small enough to catch garbage.</summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>Most segments a circular section may have.</summary>
    public const int MaxSlicePoints = 1024;

    // ---- reading ---------------------------------------------------------------------------------------

    /// <summary>Reads a "trackMesh" object found at <paramref name="place"/> of a level file.</summary>
    /// <exception cref="TrackMeshFormatException">The object is not a usable saved road mesh.</exception>
    public static SavedTrackMesh Read(JsonElement element, string place = "trackMesh")
    {
        // Unknown and repeated names are refused here, before the version or any other value is
        // looked at.
        var fields = Object(element, place, RootFields);
        var saved = new SavedTrackMesh();
        if (fields.TryGetValue("version", out var version))
        {
            // Two refusals are possible: 0 fails the range check as not between 1 and 2147483647,
            // while 2 passes it and then fails the comparison with CurrentVersion. A missing
            // version leaves the CurrentVersion that a new SavedTrackMesh starts with.
            int v = Integer(version, place + ".version", 1, int.MaxValue);
            if (v != SavedTrackMesh.CurrentVersion)
                throw new TrackMeshFormatException(place + ".version", $"version {v} is not one this game reads (it reads {SavedTrackMesh.CurrentVersion})");
        }
        // A missing field keeps the default object made with SavedTrackMesh. An explicit null is
        // not the same as missing: it reaches Object and is refused there as not being an object.
        if (fields.TryGetValue("builder", out var builder)) saved.Builder = Settings(builder, place + ".builder");
        if (fields.TryGetValue("geometry", out var geometry)) saved.Geometry = Mesh(geometry, place + ".geometry");
        if (fields.TryGetValue("collider", out var collider)) saved.Collider = Mesh(collider, place + ".collider");
        return saved;
    }

    /// <summary>Reads a "trackMesh" object from JSON text (comments and trailing commas allowed).</summary>
    public static SavedTrackMesh Read(string json, string place = "trackMesh")
    {
        try
        {
            // The elements are views into the document and stop being valid once it is disposed.
            // The result may outlive it because the readers copy values into new arrays and
            // strings before this block ends.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return Read(document.RootElement, place);
        }
        catch (JsonException e)
        {
            throw new TrackMeshFormatException(e.LineNumber is { } line ? $"{place}, line {line + 1}" : place, "is not valid JSON");
        }
    }

    private static TrackMeshSettings Settings(JsonElement element, string place)
    {
        var fields = Object(element, place, BuilderFields);
        // Starts from the default settings and overwrites just the fields that are present, so a
        // short builder object changes only what it names.
        var s = new TrackMeshSettings();
        if (fields.TryGetValue("sliceShape", out var shapeKind)) s.SliceShape = Enum<MeshBuilder.SliceShape>(shapeKind, place + ".sliceShape");
        if (fields.TryGetValue("radius", out var radius)) s.Radius = Positive(radius, place + ".radius");
        if (fields.TryGetValue("slicePoints", out var points)) s.SlicePoints = Integer(points, place + ".slicePoints", 1, MaxSlicePoints);
        // For "size" and "shape" a null means the same as leaving the field out, matching
        // WriteSettings, which omits them when null. The other builder fields refuse null through
        // their type checks.
        if (fields.TryGetValue("size", out var size) && size.ValueKind != JsonValueKind.Null)
        {
            var pair = Numbers(size, place + ".size", 2);
            // Zero is allowed here, unlike for the radius: [0, 0.2] passes, while [-1, 0.2] fails
            // at size[0].
            for (int i = 0; i < 2; i++)
                if (!(pair[i] >= 0f)) throw new TrackMeshFormatException($"{place}.size[{i}]", $"must not be negative, found {pair[i]}");
            s.Size = pair;
        }
        if (fields.TryGetValue("shape", out var profile) && profile.ValueKind != JsonValueKind.Null)
        {
            var list = new List<float[]>();
            int i = 0;
            // The counter advances inside the place text, so the second point is reported as
            // shape[1]. Each point must be exactly two numbers.
            foreach (var point in Array(profile, place + ".shape")) list.Add(Numbers(point, $"{place}.shape[{i++}]", 2));
            s.Shape = list.ToArray();
        }
        if (fields.TryGetValue("closeSliceLoop", out var close)) s.CloseSliceLoop = Bool(close, place + ".closeSliceLoop");
        if (fields.TryGetValue("caps", out var caps)) s.Caps = Enum<MeshGenerator.Caps>(caps, place + ".caps");
        if (fields.TryGetValue("generateUVs", out var uvs)) s.GenerateUVs = Bool(uvs, place + ".generateUVs");
        if (fields.TryGetValue("offsets", out var offsets))
        {
            // Each offset is exactly three numbers. An empty list is accepted and replaces the
            // default offsets with none.
            var list = new List<float[]>();
            int i = 0;
            foreach (var offset in Array(offsets, place + ".offsets")) list.Add(Numbers(offset, $"{place}.offsets[{i++}]", 3));
            s.Offsets = list.ToArray();
        }
        if (fields.TryGetValue("separateSubmeshes", out var separate)) s.SeparateSubmeshes = Bool(separate, place + ".separateSubmeshes");
        if (fields.TryGetValue("generateCollider", out var collider)) s.GenerateCollider = Bool(collider, place + ".generateCollider");
        if (fields.TryGetValue("layerName", out var layer))
        {
            // Checks only that the name is a string with something other than white space in it.
            // Whether a physics layer has that name is not looked up here, and the text is kept as
            // written, outer spaces included.
            if (layer.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(layer.GetString()))
                throw new TrackMeshFormatException(place + ".layerName", $"expected the name of a physics layer, found {JsonValueText.Describe(layer)}");
            s.LayerName = layer.GetString()!;
        }
        if (fields.TryGetValue("convex", out var convex)) s.Convex = Bool(convex, place + ".convex");
        // Comes after all fields are read, so "shape" may stand before or after "sliceShape" in
        // the file. Points given with another slice shape are accepted and kept.
        if (s.SliceShape == MeshBuilder.SliceShape.Custom && s.Shape is null)
            throw new TrackMeshFormatException(place + ".shape", "is missing; a custom slice shape needs its points");
        return s;
    }

    private static SavedMesh Mesh(JsonElement element, string place)
    {
        // Gathering the fields first lets the vertices be read before the lists that depend on
        // them, whatever their order in the file.
        var fields = Object(element, place, MeshFields);
        var mesh = new SavedMesh();
        if (fields.TryGetValue("vertices", out var vertices))
        {
            mesh.Vertices = NumberList(vertices, place + ".vertices");
            // SavedMesh.CopyInto divides the length by three and ignores a remainder, so 10
            // numbers would become 3 vertices with one number dropped. Refusing them here keeps
            // that from passing unnoticed.
            if (mesh.Vertices.Length % 3 != 0)
                throw new TrackMeshFormatException(place + ".vertices", $"holds {mesh.Vertices.Length} numbers, which is not three per vertex");
        }
        // The later checks measure against this count. With 12 numbers there are 4 vertices, so
        // "uvs" must hold 0 or 8 numbers and indices must lie in 0..3. Without vertices the count
        // is 0, and only empty coordinate and index lists pass.
        int vertexCount = mesh.Vertices.Length / 3;
        if (fields.TryGetValue("uvs", out var uvs))
        {
            mesh.Uvs = NumberList(uvs, place + ".uvs");
            if (mesh.Uvs.Length != 0 && mesh.Uvs.Length != 2 * vertexCount)
                throw new TrackMeshFormatException(place + ".uvs", $"holds {mesh.Uvs.Length} numbers for {vertexCount} vertices; give two per vertex or none");
        }
        if (fields.TryGetValue("submeshes", out var submeshes))
        {
            var lists = new List<int[]>();
            int s = 0;
            foreach (var submesh in Array(submeshes, place + ".submeshes"))
            {
                string at = $"{place}.submeshes[{s++}]";
                var indices = IndexList(submesh, at, vertexCount);
                // An empty index list passes, since 0 is a multiple of three, and stays in the
                // result as an empty submesh, so the submeshes after it keep their positions.
                if (indices.Length % 3 != 0)
                    throw new TrackMeshFormatException(at, $"holds {indices.Length} indices, which is not three per triangle");
                lists.Add(indices);
            }
            mesh.Submeshes = lists.ToArray();
        }
        return mesh;
    }

    // ---- writing ---------------------------------------------------------------------------------------

    /// <summary>Writes <paramref name="mesh"/> as one JSON object with the writer's own formatting.</summary>
    public static void Write(Utf8JsonWriter writer, SavedTrackMesh mesh)
    {
        // The writer stays the caller's: it is neither flushed nor disposed here, so the JSON may
        // still sit in its buffer on return. The version is written as the object holds it, while
        // Read accepts only CurrentVersion.
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(mesh);
        writer.WriteStartObject();
        writer.WriteNumber("version", mesh.Version);
        writer.WritePropertyName("builder");
        WriteSettings(writer, mesh.Builder);
        writer.WritePropertyName("geometry");
        WriteMesh(writer, mesh.Geometry);
        writer.WritePropertyName("collider");
        WriteMesh(writer, mesh.Collider);
        writer.WriteEndObject();
    }

    /// <summary>
    /// <paramref name="mesh"/> as JSON text laid out for a level file: one field per line, each number list on
    /// a single line, so a baked road adds a few long lines rather than thousands of short ones. Lines after
    /// the first start with <paramref name="indent"/>, the indentation of the line the object starts on.
    /// </summary>
    public static string ToJson(SavedTrackMesh mesh, string indent = "", string step = "  ")
    {
        // The line layout is built by hand because an indenting Utf8JsonWriter puts each array
        // element on its own line. The values still go through that writer, by way of Compact, so
        // numbers and strings are formatted and escaped as in Write.
        ArgumentNullException.ThrowIfNull(mesh);
        var text = new StringBuilder();
        // With an indent and a step of two spaces each, the fields start at column 4, the mesh
        // fields at 6 and each submesh list at 8. The opening brace gets no indent, since it
        // follows the property name on a line the caller has begun.
        string inner = indent + step;
        string innermost = inner + step;
        text.Append("{\n");
        text.Append(inner).Append("\"version\": ").Append(mesh.Version).Append(",\n");
        text.Append(inner).Append("\"builder\": ").Append(Compact(w => WriteSettings(w, mesh.Builder))).Append(",\n");
        // AppendMesh ends at its closing brace without comma or line break, so the separators
        // between the two meshes and after the last are added here.
        AppendMesh(text, "geometry", mesh.Geometry, inner, innermost, step);
        text.Append(",\n");
        AppendMesh(text, "collider", mesh.Collider, inner, innermost, step);
        text.Append('\n').Append(indent).Append('}');
        return text.ToString();
    }

    /// <summary>
    /// Writes the same three fields as WriteMesh in another layout; a change to the mesh fields has
    /// to be made in both.
    /// </summary>
    private static void AppendMesh(StringBuilder text, string name, SavedMesh mesh, string inner, string innermost, string step)
    {
        text.Append(inner).Append('"').Append(name).Append("\": {\n");
        text.Append(innermost).Append("\"vertices\": ").Append(Compact(w => WriteNumbers(w, mesh.Vertices))).Append(",\n");
        text.Append(innermost).Append("\"uvs\": ").Append(Compact(w => WriteNumbers(w, mesh.Uvs))).Append(",\n");
        text.Append(innermost).Append("\"submeshes\": [");
        for (int s = 0; s < mesh.Submeshes.Length; s++)
        {
            // The separator goes before each list rather than after it, so no comma trails the
            // last one.
            text.Append(s == 0 ? "\n" : ",\n").Append(innermost).Append(step);
            var indices = mesh.Submeshes[s];
            text.Append(Compact(w => WriteIndices(w, indices)));
        }
        // Without submeshes this is skipped and the brackets close on the same line as "[]";
        // otherwise the closing bracket gets a line of its own.
        if (mesh.Submeshes.Length > 0) text.Append('\n').Append(innermost);
        text.Append("]\n").Append(inner).Append('}');
    }

    /// <summary>
    /// Runs one write action against a fresh writer with default options, which adds no white
    /// space, so the result is a single line such as [0,1.5,2].
    /// </summary>
    private static string Compact(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read: it holds back its last bytes
        // until it is flushed, and disposing flushes it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            write(writer);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteSettings(Utf8JsonWriter writer, TrackMeshSettings s)
    {
        writer.WriteStartObject();
        // Enum values are saved by member name, which the Enum reader matches with exact case.
        // Renaming a member therefore makes files that hold the old name unreadable.
        writer.WriteString("sliceShape", s.SliceShape.ToString());
        writer.WriteNumber("radius", s.Radius);
        writer.WriteNumber("slicePoints", s.SlicePoints);
        // A null size is left out instead of written as null; on reading, the default then stands.
        if (s.Size is { } size)
        {
            writer.WritePropertyName("size");
            WriteNumbers(writer, size);
        }
        if (s.Shape is { } shape)
        {
            writer.WriteStartArray("shape");
            foreach (var point in shape) WriteNumbers(writer, point);
            writer.WriteEndArray();
        }
        writer.WriteBoolean("closeSliceLoop", s.CloseSliceLoop);
        writer.WriteString("caps", s.Caps.ToString());
        writer.WriteBoolean("generateUVs", s.GenerateUVs);
        writer.WriteStartArray("offsets");
        foreach (var offset in s.Offsets) WriteNumbers(writer, offset);
        writer.WriteEndArray();
        writer.WriteBoolean("separateSubmeshes", s.SeparateSubmeshes);
        writer.WriteBoolean("generateCollider", s.GenerateCollider);
        writer.WriteString("layerName", s.LayerName);
        writer.WriteBoolean("convex", s.Convex);
        writer.WriteEndObject();
    }

    private static void WriteMesh(Utf8JsonWriter writer, SavedMesh mesh)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("vertices");
        WriteNumbers(writer, mesh.Vertices);
        writer.WritePropertyName("uvs");
        WriteNumbers(writer, mesh.Uvs);
        writer.WriteStartArray("submeshes");
        foreach (var submesh in mesh.Submeshes) WriteIndices(writer, submesh);
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteNumbers(Utf8JsonWriter writer, float[] values)
    {
        // Serves the long vertex lists as well as the pairs and triples of the settings.
        // Utf8JsonWriter throws on NaN and infinity, so such a value stops the write.
        writer.WriteStartArray();
        // Negative zero reads back as zero anyway; writing "0" keeps the files free of "-0".
        foreach (float value in values) writer.WriteNumberValue(value == 0f ? 0f : value);
        writer.WriteEndArray();
    }

    private static void WriteIndices(Utf8JsonWriter writer, int[] values)
    {
        writer.WriteStartArray();
        foreach (int value in values) writer.WriteNumberValue(value);
        writer.WriteEndArray();
    }

    // ---- value readers ---------------------------------------------------------------------------------

    private static Dictionary<string, JsonElement> Object(JsonElement element, string place, string[] allowed)
    {
        // The kind is tested first because EnumerateObject throws its own exception, without a
        // place, on anything but an object.
        if (element.ValueKind != JsonValueKind.Object) throw new TrackMeshFormatException(place, $"expected an object, found {JsonValueText.Describe(element)}");
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            // Comparison is by exact case, so "Radius" is unknown although "radius" is allowed.
            // The System prefix is needed because Array alone means this class's own method.
            if (System.Array.IndexOf(allowed, property.Name) < 0)
                throw new TrackMeshFormatException($"{place}.{property.Name}", $"unknown field; expected one of {string.Join(", ", allowed)}");
            // JsonDocument lets repeated names through, so they are caught here; otherwise one of
            // the two values would be used without notice.
            if (!fields.TryAdd(property.Name, property.Value))
                throw new TrackMeshFormatException($"{place}.{property.Name}", "appears twice");
        }
        return fields;
    }

    /// <summary>
    /// Checks only that the element is a list; the caller checks each item as it walks the
    /// enumerator.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement element, string place)
        => element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw new TrackMeshFormatException(place, $"expected a list, found {JsonValueText.Describe(element)}");

    /// <summary>
    /// Accepts any length, an empty list included. Rules about the count belong to the callers:
    /// Numbers wants an exact one, Mesh wants multiples.
    /// </summary>
    private static float[] NumberList(JsonElement element, string place)
    {
        if (element.ValueKind != JsonValueKind.Array) throw new TrackMeshFormatException(place, $"expected a list of numbers, found {JsonValueText.Describe(element)}");
        var values = new float[element.GetArrayLength()];
        int i = 0;
        foreach (var item in element.EnumerateArray())
        {
            values[i] = Number(item, $"{place}[{i}]");
            i++;
        }
        return values;
    }

    private static float[] Numbers(JsonElement element, string place, int count)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
            throw new TrackMeshFormatException(place, $"expected a list of {count} numbers, found {JsonValueText.Describe(element)}");
        return NumberList(element, place);
    }

    /// <summary>
    /// Checking against the vertex count while reading means a rebuilt triangle cannot point past
    /// the vertices, and the message can name the exact entry.
    /// </summary>
    private static int[] IndexList(JsonElement element, string place, int vertexCount)
    {
        if (element.ValueKind != JsonValueKind.Array) throw new TrackMeshFormatException(place, $"expected a list of vertex indices, found {JsonValueText.Describe(element)}");
        var values = new int[element.GetArrayLength()];
        int i = 0;
        foreach (var item in element.EnumerateArray())
        {
            string at = $"{place}[{i}]";
            // The kind test must come first, since TryGetInt32 throws on an element that is not a
            // number. A fraction such as 2.5, or a value beyond the int range, makes it return
            // false and ends in the same message.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int index))
                throw new TrackMeshFormatException(at, $"expected a vertex index, found {JsonValueText.Describe(item)}");
            if (index < 0 || index >= vertexCount)
                throw new TrackMeshFormatException(at, $"vertex {index} does not exist; the mesh has {vertexCount} vertices");
            values[i++] = index;
        }
        return values;
    }

    private static float Number(JsonElement element, string place)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out float value))
            throw new TrackMeshFormatException(place, $"expected a number, found {JsonValueText.Describe(element)}");
        // A literal too large for single precision can be read as infinity, hence the finiteness
        // test. The limit itself is allowed: 1000000 passes and -1000001 does not. It holds for
        // each value read through here, so also for texture coordinates, radius and size.
        if (!float.IsFinite(value) || MathF.Abs(value) > MaxCoordinate) throw new TrackMeshFormatException(place, $"{element.GetRawText()} is out of range");
        return value;
    }

    private static float Positive(JsonElement element, string place)
    {
        // The test is on the converted value: 1e-60 rounds to 0 in single precision and is
        // refused. The message quotes the raw text so that the reader sees what the file says.
        float value = Number(element, place);
        return value > 0f ? value : throw new TrackMeshFormatException(place, $"must be greater than 0, found {element.GetRawText()}");
    }

    private static int Integer(JsonElement element, string place, int min, int max)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int value))
            throw new TrackMeshFormatException(place, $"expected a whole number, found {JsonValueText.Describe(element)}");
        // Both bounds are included: with the limits for "slicePoints", 1 and 1024 pass and 1025
        // fails.
        return value >= min && value <= max ? value : throw new TrackMeshFormatException(place, $"must be between {min} and {max}, found {value}");
    }

    /// <summary>
    /// Only the JSON literals count; 1, 0 and the string "true" are refused.
    /// </summary>
    private static bool Bool(JsonElement element, string place) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new TrackMeshFormatException(place, $"expected true or false, found {JsonValueText.Describe(element)}"),
    };

    /// <summary>
    /// TryParse alone would also accept digits in a string, so "1" could pass as whichever member
    /// has that value; the int.TryParse test shuts that out, and IsDefined refuses results that
    /// match no member. The false argument keeps case significant: "Rectangular" is read,
    /// "rectangular" is not. The error lists the accepted names.
    /// </summary>
    private static T Enum<T>(JsonElement element, string place) where T : struct, System.Enum
    {
        if (element.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(element.GetString(), false, out var value)
            && System.Enum.IsDefined(value) && !int.TryParse(element.GetString(), out _))
            return value;
        throw new TrackMeshFormatException(place, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}, found {JsonValueText.Describe(element)}");
    }
}
