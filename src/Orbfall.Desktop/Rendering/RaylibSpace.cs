using System.Numerics;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Conversion from the engine's left-handed world (x right, y up, z forward) to raylib's
/// right-handed one by mirroring z. Meshes are mirrored on both sides of their transform
/// (S·M·S), which keeps their winding, so front faces stay front faces, and a camera looking
/// along +z in the engine looks along −z in raylib with +x still on its right.
/// Raylib's matrices are the transpose of System.Numerics' row-vector ones.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine local-to-world matrix as a raylib model matrix.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirror * localToWorld * Mirror);

    /// <summary>A mesh-space offset followed by an engine local-to-world matrix, as a raylib model matrix.</summary>
    public static Matrix4x4 Model(in Matrix4x4 meshOffset, in Matrix4x4 localToWorld) =>
        Matrix4x4.Transpose(meshOffset * Mirror * localToWorld * Mirror);

    /// <summary>An engine world-to-camera matrix (camera looks along +z) as a raylib view matrix (camera looks along −z).</summary>
    public static Matrix4x4 View(in Matrix4x4 worldToCamera) => Matrix4x4.Transpose(Mirror * worldToCamera * Mirror);

    public static Raylib_cs.Color ToRaylib(Orbfall.Engine.Rendering.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));
}
