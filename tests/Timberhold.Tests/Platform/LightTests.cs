/*
 * Checks a light's direction, which must follow its object and that object's parents, and the
 * blending of a colour gradient between its keys.
 */
using System.Numerics;

namespace Timberhold.Tests.Platform;

public sealed class LightTests
{
    [Fact]
    public void A_light_shines_along_its_objects_forward_turned_by_its_parents()
    {
        Light? light = null;
        SceneObject? pivot = null;
        TestGame.Create(scene =>
        {
            pivot = scene.CreateObject("SunPivot");
            var sun = scene.CreateObject("Sun", pivot);
            sun.Placement.LocalRotation = Placement.Euler(90f, 0f);
            light = sun.Add<Light>();
        });
        Assert.True(Vector3.Distance(-Vector3.UnitY, light!.Forward) < 1e-5f);

        // A quarter turn about +Z carries -Y to +X. The same light is read again, so its direction
        // must not be fixed at creation.
        pivot!.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        Assert.True(Vector3.Distance(Vector3.UnitX, light.Forward) < 1e-5f, light.Forward.ToString());
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 100)]
    [InlineData(0.5f, 200)]
    [InlineData(0.75f, 210)]
    [InlineData(1f, 220)]
    [InlineData(2f, 220)]
    public void A_gradient_blends_its_sorted_keys_and_clamps_the_position(float position, int red)
    {
        // Keys are passed out of order on purpose. Position 0.75 lies halfway between 200 and 220
        // and gives 210; NaN takes the first key's colour.
        var gradient = new ColourGradient((1f, new Colour(220, 0, 0)), (0f, new Colour(0, 0, 0)), (0.5f, new Colour(200, 0, 0)));

        Assert.Equal(new Colour((byte)red, 0, 0), gradient.Evaluate(position));
    }
}
