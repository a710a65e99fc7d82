using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// View and projection matrices in the engine's convention (row vectors, v * M). Camera space looks along +Z
/// with +X right and +Y up, as the world does; the projections map it straight to clip space (x right, y up,
/// depth -1..1). Cameras, the sun's shadow view and the desktop renderer all build their matrices here.
/// </summary>
public static class Projection
{
    /// <summary>World to the local space of an eye at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation);
        world.Translation = position;
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Perspective with a vertical field of view in degrees; <paramref name="shift"/> moves the image in device units.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far, Vector2 shift = default)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * Mathx.Deg2Rad);
        aspect = aspect > 1e-4f && float.IsFinite(aspect) ? aspect : 1f;
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M31 = shift.X,
            M32 = shift.Y,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    /// <summary>Orthographic with <paramref name="halfHeight"/> world units from the centre to the top edge.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far, Vector2 shift = default)
    {
        aspect = aspect > 1e-4f && float.IsFinite(aspect) ? aspect : 1f;
        var m = new Matrix4x4
        {
            M11 = 1f / (halfHeight * aspect),
            M22 = 1f / halfHeight,
            M33 = 2f / (far - near),
            M41 = shift.X,
            M42 = shift.Y,
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
        return m;
    }
}
