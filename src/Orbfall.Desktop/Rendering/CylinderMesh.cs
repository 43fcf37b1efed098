using System.Numerics;
using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The cylinder the renderer draws: radius 0.5 and height 2 standing on y = 0, as the window
/// library's own generator makes it, but in one band of indexed vertices. The library's cylinder
/// splits its side into eight bands of unshared vertices (over a thousand vertices for twenty
/// slices); a software rasteriser shades every vertex of every copy, so the many small wheels of a
/// full rail cost more than all their pixels. The outline, normals and winding are the same.
/// </summary>
internal static unsafe class CylinderMesh
{
    /// <summary>Sides of the renderer's cylinder, as the library's own generator was asked for.</summary>
    public const int Sides = 20;

    /// <summary>Sides of a cylinder that spans few pixels on screen.</summary>
    public const int CoarseSides = 12;

    public static Mesh Create(int slices)
    {
        // Side: a bottom and a top vertex at each slice edge (the seam twice, as the library does);
        // each cap: its centre and a rim vertex at each slice edge.
        var side = 2 * (slices + 1);
        var vertexCount = side + 2 * (slices + 1);
        var triangles = 2 * slices + 2 * slices;
        var mesh = new Mesh(vertexCount, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var p = (Vector3*)mesh.Vertices;
        var n = (Vector3*)mesh.Normals;
        var uv = (Vector2*)mesh.TexCoords;
        var idx = mesh.Indices;
        for (var s = 0; s <= slices; s++)
        {
            var a = s * MathF.Tau / slices;
            var (x, z) = (MathF.Sin(a), -MathF.Cos(a));
            var u = s / (float)slices;
            p[2 * s] = new Vector3(0.5f * x, 0f, 0.5f * z);
            p[2 * s + 1] = new Vector3(0.5f * x, 2f, 0.5f * z);
            n[2 * s] = n[2 * s + 1] = new Vector3(x, 0f, z);
            uv[2 * s] = new Vector2(u, 0f);
            uv[2 * s + 1] = new Vector2(u, 1f);
        }
        var top = side;
        var bottom = side + slices + 1;
        p[top] = new Vector3(0f, 2f, 0f);
        p[bottom] = Vector3.Zero;
        n[top] = Vector3.UnitY;
        n[bottom] = -Vector3.UnitY;
        uv[top] = uv[bottom] = Vector2.Zero;
        for (var s = 0; s < slices; s++)
        {
            var a = s * MathF.Tau / slices;
            var (x, z) = (0.5f * MathF.Sin(a), -0.5f * MathF.Cos(a));
            p[top + 1 + s] = new Vector3(x, 2f, z);
            p[bottom + 1 + s] = new Vector3(x, 0f, z);
            n[top + 1 + s] = Vector3.UnitY;
            n[bottom + 1 + s] = -Vector3.UnitY;
            uv[top + 1 + s] = uv[bottom + 1 + s] = Vector2.Zero;
        }
        var k = 0;
        for (var s = 0; s < slices; s++)
        {
            // Counter-clockwise seen from outside: the library's front faces.
            ushort b0 = (ushort)(2 * s), t0 = (ushort)(2 * s + 1), b1 = (ushort)(2 * s + 2), t1 = (ushort)(2 * s + 3);
            (idx[k], idx[k + 1], idx[k + 2]) = (b0, t1, b1);
            (idx[k + 3], idx[k + 4], idx[k + 5]) = (b0, t0, t1);
            k += 6;
        }
        for (var s = 0; s < slices; s++)
        {
            var next = (s + 1) % slices;
            (idx[k], idx[k + 1], idx[k + 2]) = ((ushort)top, (ushort)(top + 1 + next), (ushort)(top + 1 + s));
            (idx[k + 3], idx[k + 4], idx[k + 5]) = ((ushort)bottom, (ushort)(bottom + 1 + s), (ushort)(bottom + 1 + next));
            k += 6;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
