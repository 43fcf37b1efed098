using System.Numerics;
using Orbfall.Engine.Rendering;
using Raylib_cs;
using Camera = Orbfall.Engine.Rendering.Camera;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Spheres go through <see cref="SphereBuffer"/>s: the opaque ones of all colours in one draw for
/// those kept apart (<see cref="MeshRenderer.NeverOverlaps"/>) and one for the others, nearest
/// first; each see-through batch and the markers in a draw of their own, in their usual order.
/// </summary>
public sealed partial class RaylibRenderer
{
    private readonly SphereBuffer _apartSpheres = new();
    private readonly SphereBuffer _tracedSpheres = new();
    private readonly SphereBuffer _sunkSpheres = new();
    // Buffers for the see-through batches and the markers, handed out in turn each frame: a buffer
    // is filled and drawn once a frame.
    private readonly List<SphereBuffer> _sphereBuffers = new();
    private int _sphereBuffersUsed;

    /// <summary>The sphere shader for a draw: with symbols and the depth of spheres kept apart when asked and built.</summary>
    private LitShader SphereShader(bool symbols, bool apart)
    {
        if (apart && _apartSphereShader.Valid && _apartSymbolSphereShader.Valid)
            return symbols ? _apartSymbolSphereShader : _apartSphereShader;
        return symbols && _symbolSphereShader.Valid ? _symbolSphereShader : _sphereShader;
    }

    private void DrawOpaqueSpheres(bool showSymbols)
    {
        if (!_sphereShader.Valid) return;
        _apartSpheres.Clear();
        _tracedSpheres.Clear();
        _sunkSpheres.Clear();
        for (var i = 0; i < _frameBatches.Count; i++)
        {
            var b = _frameBatches[i];
            if (b.Shape != MeshShape.Sphere || b.Material.Color.A < 0.999f) continue;
            var symbol = showSymbols ? b.Material.Symbol : MaterialSymbol.None;
            var buffer = b.Apart ? _apartSpheres : b.Sunk && _sunkSphereShader.Valid && symbol == MaterialSymbol.None ? _sunkSpheres : _tracedSpheres;
            AddSpheres(buffer, b, symbol);
        }
        DrawSpheres(_apartSpheres, apart: true, nearestFirst: true);
        DrawSpheres(_tracedSpheres, apart: false, nearestFirst: true);
        FramePhases.Mark("spheres");
    }

    /// <summary>
    /// The far hills, after everything opaque and the ground: mostly hidden by what was drawn before
    /// them, the ground in front of them included. (Their quads' depth decides against the ground as
    /// it did when the ground came after them: the same picture, but the hidden pixels are not traced.)
    /// </summary>
    private void DrawSunkSpheres()
    {
        if (_sunkSpheres.Count == 0) return;
        // Far hills are unlit: then the shader that only cuts them at the ground, without lighting.
        var shader = !_sunkSpheres.AnyLit && _sunkFlatSphereShader.Valid ? _sunkFlatSphereShader : _sunkSphereShader;
        Raylib.SetShaderValue(shader.Shader, shader.GroundHeight, GroundHeight(), ShaderUniformDataType.Float);
        _sphereMaterial.Shader = shader.Shader;
        Rlgl.DisableBackfaceCulling();
        _sunkSpheres.Draw(_sphereMaterial, nearestFirst: true);
        Rlgl.EnableBackfaceCulling();
        _sunkSpheres.Clear();
        FramePhases.Mark("sunk spheres");
    }

    /// <summary>The height of the first ground disc drawn this frame; far below everything when there is none.</summary>
    private float GroundHeight() => _grounds.Count > 0 ? _grounds[0].Transform.Position.Y : -1e30f;

    private void DrawSphereBatch(MeshBatch b, MaterialSymbol symbol)
    {
        var buffer = NextSphereBuffer();
        AddSpheres(buffer, b, symbol);
        DrawSpheres(buffer, b.Apart, nearestFirst: false);
    }

    private static void AddSpheres(SphereBuffer buffer, MeshBatch b, MaterialSymbol symbol)
    {
        var color = RaylibSpace.ToRaylib(b.Material.Color);
        var lit = b.Material.Lit;
        for (var k = 0; k < b.Count; k++) buffer.Add(b.Transforms[k], color, symbol, lit, b.Distances[k]);
    }

    private void DrawSpheres(SphereBuffer buffer, bool apart, bool nearestFirst)
    {
        if (buffer.Count == 0) return;
        _sphereMaterial.Shader = SphereShader(buffer.HasSymbols, apart).Shader;
        // The quads face the eye whichever way their corners turn.
        Rlgl.DisableBackfaceCulling();
        buffer.Draw(_sphereMaterial, nearestFirst);
        Rlgl.EnableBackfaceCulling();
    }

    private SphereBuffer NextSphereBuffer()
    {
        if (_sphereBuffersUsed == _sphereBuffers.Count) _sphereBuffers.Add(new SphereBuffer());
        var buffer = _sphereBuffers[_sphereBuffersUsed++];
        buffer.Clear();
        return buffer;
    }

    private void DrawMarkers(Camera cam, bool showSymbols)
    {
        SphereBuffer? buffer = null;
        for (var i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            if (!cam.Sees(m.Entity.Layer) || m.Color.A <= 0f) continue;
            var t = m.Transform;
            var s = t.LossyScale;
            var d = 2f * m.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var model = RaylibSpace.Model(Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(t.Position));
            if (!_sphereShader.Valid)
            {
                _markerModel[0] = model;
                DrawInstances(_meshes[(int)MeshShape.Sphere], m.Color, true, _markerModel, 1);
                continue;
            }
            buffer ??= NextSphereBuffer();
            buffer.Add(model, RaylibSpace.ToRaylib(m.Color), showSymbols ? m.Symbol : MaterialSymbol.None, true, 0f);
        }
        if (buffer != null) DrawSpheres(buffer, apart: false, nearestFirst: false);
    }

    private readonly Matrix4x4[] _markerModel = new Matrix4x4[1];

    private void DisposeSphereBuffers()
    {
        _apartSpheres.Dispose();
        _tracedSpheres.Dispose();
        _sunkSpheres.Dispose();
        foreach (var b in _sphereBuffers) b.Dispose();
    }
}
