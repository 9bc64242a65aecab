using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>Instances that share a shape, texture and texture placement: one draw call.</summary>
    sealed class Batch
    {
        public PrimitiveType Primitive;
        public ProceduralTexture? Texture;
        public Vector4 Uv;
        public bool Unlit;
        public bool Transparent;
        public Matrix4x4[] Items = new Matrix4x4[64];
        public float[] Distances = new float[64];
        public int Count;

        public bool Matches(PrimitiveType p, ProceduralTexture? t, Vector4 uv, bool unlit, bool transparent) =>
            Primitive == p && ReferenceEquals(Texture, t) && Uv == uv && Unlit == unlit && Transparent == transparent;

        public void Add(in Matrix4x4 m, float distance)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Distances, Items.Length);
            }
            Distances[Count] = distance;
            Items[Count++] = m;
        }

        /// <summary>Nearest first, so that software GL shades as few hidden pixels as it can (and see-through ones far first).</summary>
        public void Sort()
        {
            Array.Sort(Distances, Items, 0, Count);
            if (Transparent) Array.Reverse(Items, 0, Count);
        }
    }

    void Collect(Camera camera, RenderWorld world, float fraction, in Frustum frustum, Vector3 eye)
    {
        for (var i = 0; i < usedBatches; i++) batches[i].Count = 0;
        usedBatches = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!camera.Draws(r.SceneObject.Layer)) continue;
            var mat = r.DrawnMaterial;
            if (mat.Shader == MaterialShader.Sky) continue;
            var m = r.DrawMatrix(fraction);
            var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            if (!frustum.Sees(m.Translation, r.Mesh.BoundingRadius * scale)) continue;
            var distance = Vector3.DistanceSquared(m.Translation, eye);
            var cull = camera.LayerCullDistances[r.SceneObject.Layer & 31];
            if (cull > 0 && distance > cull * cull) continue;
            var color = mat.Color;
            var texture = mat.MainTexture;
            var scaleUv = mat.MainTextureScale;
            var offsetUv = mat.MainTextureOffset;
            var uv = texture is null ? new Vector4(1, 1, 0, 0) : new Vector4(scaleUv.X, scaleUv.Y, offsetUv.X, offsetUv.Y);
            var unlit = mat.Shader == MaterialShader.Unlit;
            var transparent = color.A < 0.999f;
            var parts = r.Mesh.Parts;
            for (var p = 0; p < parts.Length; p++)
            {
                var w = parts[p].Pose.IsIdentity ? m : parts[p].Pose * m;
                w *= Mirror;
                // The projective column is free in an affine pose: it carries the colour to the shader.
                w.M14 = color.R;
                w.M24 = color.G;
                w.M34 = color.B;
                w.M44 = color.A;
                BatchFor(parts[p].Primitive, texture, uv, unlit, transparent).Add(Matrix4x4.Transpose(w), distance);
                Instances++;
            }
        }
    }

    Batch BatchFor(PrimitiveType p, ProceduralTexture? t, Vector4 uv, bool unlit, bool transparent)
    {
        for (var i = 0; i < usedBatches; i++)
            if (batches[i].Matches(p, t, uv, unlit, transparent)) return batches[i];
        if (usedBatches == batches.Count) batches.Add(new Batch());
        var b = batches[usedBatches++];
        b.Primitive = p;
        b.Texture = t;
        b.Uv = uv;
        b.Unlit = unlit;
        b.Transparent = transparent;
        b.Count = 0;
        return b;
    }

    void SetLighting(Vector3 eye, Vector3 sun, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fog)
    {
        var l = Locations;
        Raylib.SetShaderValue(lit, l.SunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, l.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, l.Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, l.FogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, l.FogRange, fog, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, l.ViewPosition, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Opaque batches, or the see-through ones, which go last so they blend over what stands behind them.</summary>
    unsafe void DrawBatches(bool transparent)
    {
        var l = Locations;
        for (var i = 0; i < usedBatches; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || b.Transparent != transparent) continue;
            b.Sort();
            Raylib.SetShaderValue(lit, l.Uv, b.Uv, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(lit, l.Unlit, b.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = b.Texture is null ? white : textures.Get(b.Texture);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
            fixed (Matrix4x4* items = b.Items) Raylib.DrawMeshInstanced(meshes[b.Primitive], material, items, b.Count);
            DrawCalls++;
        }
    }

    void DrawLines(RenderWorld world, Camera camera, Vector3 eye, Vector3 fogColor, Vector2 fog)
    {
        var lines = world.Lines;
        var any = false;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.PositionCount < 2 || !camera.Draws(line.SceneObject.Layer)) continue;
            if (!any)
            {
                var l = Locations;
                Raylib.SetShaderValue(this.line, l.LineFogColor, fogColor, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(this.line, l.LineFogRange, fog, ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(this.line, l.LineView, eye, ShaderUniformDataType.Vec3);
                Raylib.BeginShaderMode(this.line);
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            var c = line.DrawnColor;
            var n = line.PositionCount;
            for (var k = 0; k + 1 < n; k++)
            {
                var a = Flip(line.WorldPoint(k));
                var b = Flip(line.WorldPoint(k + 1));
                var wa = line.StartWidth + (line.EndWidth - line.StartWidth) * k / (n - 1);
                var wb = line.StartWidth + (line.EndWidth - line.StartWidth) * (k + 1) / (n - 1);
                var side = Vector3.Cross(b - a, eye - a);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * 0.5f;
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(a.X - side.X * wa, a.Y - side.Y * wa, a.Z - side.Z * wa);
                Rlgl.Vertex3f(b.X - side.X * wb, b.Y - side.Y * wb, b.Z - side.Z * wb);
                Rlgl.Vertex3f(b.X + side.X * wb, b.Y + side.Y * wb, b.Z + side.Z * wb);
                Rlgl.Vertex3f(a.X + side.X * wa, a.Y + side.Y * wa, a.Z + side.Z * wa);
                Rlgl.End();
            }
        }
        if (!any) return;
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }
}
