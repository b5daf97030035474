using System.Numerics;
using CoinTower.Desktop.UI;
using CoinTower.Engine;

namespace CoinTower.Desktop.Tests.UI;

public class ReadableSignTests
{
    public static TheoryData<string, Vector3, Vector3> Views => new()
    {
        // A gate's sign stands across the road, text up the world's up, facing down the track.
        { "gate", new Vector3(0f, 2f, -6f), Vector3.UnitZ },
        { "gate", new Vector3(0f, 2f, 6f), -Vector3.UnitZ },
        { "gate", new Vector3(3f, 1.7f, -3f), new Vector3(-1f, -0.2f, 1f) },
        { "gate", new Vector3(3.6f, 2f, 3.4f), new Vector3(-1f, -0.3f, -1f) },
        // A step's label lies on the step, its text's up pointing up the stairs.
        { "step", new Vector3(0f, 3f, -6f), new Vector3(0f, -0.5f, 1f) },
        { "step", new Vector3(1.6f, 3.2f, 7.6f), new Vector3(-0.2f, -0.4f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_sign_reads_left_to_right_and_upright_in_its_own_plane_from_every_side(string sign, Vector3 cameraAt, Vector3 looking)
    {
        var rotation = sign == "gate" ? Quaternion.Identity : MathUtil.Euler(90f, 0f, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var camera = MathUtil.LookRotation(Vector3.Normalize(looking), Vector3.UnitY);
        var cameraRight = Vector3.Transform(Vector3.UnitX, camera);
        var cameraUp = Vector3.Transform(Vector3.UnitY, camera);

        var (readRight, readUp) = UIRenderer.ReadableAxes(right, up, cameraRight, cameraUp);

        Assert.True(Vector3.Dot(readRight, cameraRight) > 0f, $"{sign} from {cameraAt}: text runs right to left");
        Assert.True(Vector3.Dot(readUp, cameraUp) > 0f, $"{sign} from {cameraAt}: text upside down");
        var normal = Vector3.Cross(right, up);
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(Vector3.Cross(readRight, readUp), normal)), 4);
    }
}
