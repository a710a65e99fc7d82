/*
 * Checks that a transform counts as mirrored exactly when the negative scale factors on it and its
 * parent add up to an odd number.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Rendering;

public class MirroredTransformTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, 1f, true)]    // a right-hand rim: x scale -1
    [InlineData(-1f, -1f, 1f, 1f, false)]  // two flips make a rotation
    [InlineData(-1f, 1f, 1f, -1f, false)]  // parent flips back
    [InlineData(1f, 1f, 1f, -2f, true)]    // mirrored by the parent alone
    public void A_transform_is_mirrored_for_an_odd_number_of_negative_scales(float sx, float sy, float sz, float parentX, bool mirrored)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("car");
        parent.Transform.LocalScale = new Vector3(parentX, 1f, 1f);
        var rim = new GameObject("rim");
        rim.Transform.SetParent(parent.Transform, false);
        rim.Transform.LocalScale = new Vector3(sx, sy, sz);
        // The rotation must not change the answer, because turning an object never flips it. Only
        // the scales decide: -1 on the rim with -1 on the parent makes two flips, so the result is
        // false.
        rim.Transform.LocalEulerAngles = new Vector3(0f, 30f, 10f);

        Assert.Equal(mirrored, rim.Transform.IsMirrored);
    }
}
