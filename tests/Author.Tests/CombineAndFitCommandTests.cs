/*
 * Exercises the combine-static, combine-skinned and fit-box commands from command line to written
 * file. Each test builds its own AuthorFixture, writes a level into its folder when the command
 * needs one, runs the command and then checks the exit code, the printed text and, with --out, the
 * file. Mesh files are read back through MeshFile and box files through JsonDocument, so the tests
 * cover the saved data as well as the report.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace CoinTower.Author.Tests;

public class CombineAndFitCommandTests
{
    [Fact]
    public void A_levels_items_merge_into_one_draw_per_material_and_the_mesh_file_reads_back()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");
        string mesh = Path.Combine(author.Folder, "items.mesh.json");

        // The run is the first argument and so finishes before author.Errors is read; a failed run
        // therefore shows its own error text as the assertion message.
        Assert.True(author.Run("combine-static", file, "--out", mesh) == CommandTable.Success, author.Errors);

        Assert.Contains("draws 6 -> 3 (one per material)", author.Output);
        var contents = MeshFile.Read(mesh);
        // The order matters as well as the names: the next check relies on Leaves being at index
        // 1.
        Assert.Equal(new[] { "Bark", "Leaves", "Stone" }, contents.Materials.Select(m => m.Name));
        Assert.Equal(AuthorFixture.Leaves.Color, contents.Materials[1].Color);
        Assert.Equal(3, contents.Mesh.SubMeshCount);
        // The result goes to the --out path only, so the level file must keep its text exactly.
        Assert.Equal(AuthorFixture.Level, File.ReadAllText(file));
    }

    [Fact]
    public void Only_the_named_track_objects_are_merged()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");

        // The filter leaves 4 of the whole level's 6 draws, and these share two materials, hence 4
        // -> 2.
        Assert.True(author.Run("combine-static", file, "--template", "Tree") == CommandTable.Success, author.Errors);
        Assert.Contains("merged 4 meshes", author.Output);
        Assert.Contains("draws 4 -> 2", author.Output);

        // A well-formed name that matches no item in this level is a failure of the run, not a
        // usage error, so the exit code differs from that of a wrong command line.
        Assert.Equal(CommandTable.FailureExitCode, author.Run("combine-static", file, "--template", "Bush"));
        Assert.Contains("no item is a \"Bush\"", author.Errors);
    }

    [Fact]
    public void The_default_table_builds_a_shipped_level_with_the_games_track_objects()
    {
        using var author = new AuthorFixture();
        string shipped = Path.Combine(AuthorFixture.RepositoryRoot, "src", "Content", "LevelFiles", "01-first-steps.json");
        string file = author.Write("first.json", File.ReadAllText(shipped));
        var output = new StringWriter();
        var errors = new StringWriter();

        // Runs the default table directly with its own writers instead of going through
        // author.Run; the fixture only supplies the folder for the copied level.
        Assert.True(CommandTable.CreateDefault().Run(new[] { "combine-static", file }, output, errors) == CommandTable.Success, errors.ToString());

        var draws = Regex.Match(output.ToString(), @"draws (\d+) -> (\d+)");
        // Only a drop in draws is required, not exact counts, so the shipped level can be edited
        // without breaking this test.
        Assert.True(int.Parse(draws.Groups[2].Value) < int.Parse(draws.Groups[1].Value), output.ToString());
    }

    [Fact]
    public void The_runner_becomes_one_skinned_draw_and_its_file_names_the_bones()
    {
        using var author = new AuthorFixture();
        string mesh = Path.Combine(author.Folder, "runner.mesh.json");

        Assert.True(author.Run("combine-skinned", "--character", "--out", mesh) == CommandTable.Success, author.Errors);

        var draws = Regex.Match(author.Output, @"draws (\d+) -> (\d+)");
        Assert.True(int.Parse(draws.Groups[1].Value) >= 20, author.Output);
        Assert.Equal("1", draws.Groups[2].Value);
        var contents = MeshFile.Read(mesh);
        Assert.Equal(1, contents.Mesh.SubMeshCount);
        Assert.Equal("Hips", contents.RootBone);
        Assert.Contains("Head", contents.Bones);
        // Skinning data has to line up: one bind pose for each bone name, and one weight entry and
        // one colour for each vertex.
        Assert.Equal(contents.Bones.Count, contents.Mesh.Bindposes.Length);
        Assert.Equal(contents.Mesh.VertexCount, contents.Mesh.BoneWeights.Length);
        Assert.Equal(contents.Mesh.VertexCount, contents.Mesh.Colors.Length);
    }

    [Fact]
    public void A_box_is_fitted_to_a_level_item_and_written_out()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");
        string box = Path.Combine(author.Folder, "rock.box.json");

        Assert.True(author.Run("fit-box", file, "--item", "1", "--padding", "0.1", "--out", box) == CommandTable.Success, author.Errors);

        Assert.Contains("item 1 (Rock): box collider size (1.1, 1.1, 1.1), centre (0, 0.5, 0)", author.Output);
        using var json = JsonDocument.Parse(File.ReadAllText(box));
        Assert.Equal(new[] { 1.1f, 1.1f, 1.1f }, json.RootElement.GetProperty("size").EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal("meshes", json.RootElement.GetProperty("fittedTo").GetString());
    }

    [Fact]
    public void Fitting_to_colliders_that_are_not_there_fails_and_writes_nothing()
    {
        using var author = new AuthorFixture();
        string file = author.Write("level.json");
        string box = Path.Combine(author.Folder, "tree.box.json");

        // Item 0 exists but has no box colliders to fit to, so the command line is valid and the
        // run itself fails.
        Assert.Equal(CommandTable.FailureExitCode, author.Run("fit-box", file, "--item", "0", "--colliders", "--out", box));

        Assert.Contains("No BoxColliders found in children; nothing was fitted", author.Errors);
        Assert.False(File.Exists(box));
        // The level has four items, 0 to 3, so 9 is a wrong argument and gives the usage exit code
        // instead.
        Assert.Equal(CommandTable.UsageExitCode, author.Run("fit-box", file, "--item", "9"));
        Assert.Contains("has items 0 to 3", author.Errors);
    }

    [Fact]
    public void The_runners_box_is_about_a_metre_tall()
    {
        using var author = new AuthorFixture();

        Assert.True(author.Run("fit-box", "--character") == CommandTable.Success, author.Errors);

        var size = Regex.Match(author.Output, @"size \(([-\d.]+), ([-\d.]+), ([-\d.]+)\)");
        // Group 2 is the y size. The invariant culture keeps the decimal point readable on
        // machines whose own culture uses a comma.
        Assert.InRange(float.Parse(size.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 0.8f, 1.4f);
    }
}
