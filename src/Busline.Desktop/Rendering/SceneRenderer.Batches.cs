using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>Instances that share a shape, an array texture (or none) and whether they are see-through: one draw call.</summary>
    sealed class Batch
    {
        public PrimitiveType Primitive;
        /// <summary>Drawn with the shape's coarser far form.</summary>
        public bool Far;
        /// <summary>The array texture the instances read their layers from; -1 for plain colour.</summary>
        public int TextureArray;
        public bool Transparent;
        public int[] Items = new int[64];
        public float[] Distances = new float[64];
        public int Count;

        /// <summary>Instances of this frame's collect that may go to this batch: what its arrays must hold.</summary>
        public int Potential;

        /// <summary>Where this camera's instances of the batch start in the instance buffer, in instances.</summary>
        public int First;

        public bool Matches(PrimitiveType p, bool far, int array, bool transparent) =>
            Primitive == p && Far == far && TextureArray == array && Transparent == transparent;

        public void Add(int item, float distance)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Distances, Items.Length);
            }
            Distances[Count] = distance;
            Items[Count++] = item;
        }

        /// <summary>Nearest first, so that software GL shades as few hidden pixels as it can (and see-through ones far first).</summary>
        public void Sort()
        {
            Array.Sort(Distances, Items, 0, Count);
            if (Transparent)
            {
                Array.Reverse(Items, 0, Count);
                Array.Reverse(Distances, 0, Count);
            }
        }
    }

    /// <summary>A renderer as collected for the frame: its bounding sphere and layer, and its parts' instances.</summary>
    struct Visual
    {
        public Vector3 Centre;
        public float Radius;
        public int Layer;
        public int FirstItem;
        public int ItemCount;
    }

    /// <summary>One part's instance and the batch it belongs to, near and far (the same for a shape of one form).</summary>
    struct Item
    {
        public InstanceData Instance;
        public int Batch;
        public int FarBatch;
    }

    /// <summary>
    /// Beyond this distance a round shape of up to <see cref="FarFormRadius"/> is drawn in its coarse form: a tree's
    /// crown there covers a few dozen pixels at 720 lines, where the coarse outline is within a pixel of the round one.
    /// </summary>
    const float FarFormDistance = 35f;
    const float FarFormRadius = 3f;

    Visual[] visuals = new Visual[256];
    Item[] items = new Item[256];
    int visualCount;
    int itemCount;
    InstanceData[] staging = new InstanceData[256];
    int[] order = new int[64];
    float[] orderKeys = new float[64];

    /// <summary>
    /// Gathers every renderer's drawn matrix, material and batch once a frame, for all cameras: each camera then only
    /// decides what it sees.
    /// </summary>
    void Collect(RenderWorld world, float fraction)
    {
        usedBatches = 0;
        visualCount = 0;
        itemCount = 0;
        PrimitiveType lastPrimitive = default;
        int lastArray = int.MinValue, lastBatch = 0, lastFarBatch = 0;
        var lastTransparent = false;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.DrawnMaterial;
            if (mat.Shader == MaterialShader.Sky) continue;
            var m = r.DrawMatrix(fraction);
            var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            var color = mat.Color;
            var texture = mat.MainTexture;
            var scaleUv = mat.MainTextureScale;
            var offsetUv = mat.MainTextureOffset;
            var uv = texture is null ? new Vector4(1, 1, 0, 0) : new Vector4(scaleUv.X, scaleUv.Y, offsetUv.X, offsetUv.Y);
            var (array, layer) = texture is null ? (-1, 0) : arrays.Place(texture);
            var look = new Vector4(layer, mat.Shader == MaterialShader.Unlit ? 1 : 0, 0, 0);
            var transparent = color.A < 0.999f;
            var parts = r.Mesh.Parts;
            if (visualCount == visuals.Length) Array.Resize(ref visuals, visuals.Length * 2);
            ref var v = ref visuals[visualCount++];
            v.Centre = m.Translation;
            v.Radius = r.Mesh.BoundingRadius * scale;
            v.Layer = r.SceneObject.Layer & 31;
            v.FirstItem = itemCount;
            v.ItemCount = parts.Length;
            for (var p = 0; p < parts.Length; p++)
            {
                var w = parts[p].Pose.IsIdentity ? m : parts[p].Pose * m;
                // Mirrored into GL's right-handed world (a scale of -1 along z after the pose): the z column turned round.
                w.M13 = -w.M13;
                w.M23 = -w.M23;
                w.M33 = -w.M33;
                w.M43 = -w.M43;
                // The projective column is free in an affine pose: it carries the colour to the shader.
                w.M14 = color.R;
                w.M24 = color.G;
                w.M34 = color.B;
                w.M44 = color.A;
                if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
                ref var item = ref items[itemCount++];
                item.Instance.Transform = w;
                item.Instance.Uv = uv;
                item.Instance.Look = look;
                var primitive = parts[p].Primitive;
                // Renderers come in runs of one look (a car's wheels, a street's kerbs): the last part's batches are
                // the likeliest, and looking them up again is a scan of every batch.
                if (primitive != lastPrimitive || array != lastArray || transparent != lastTransparent)
                {
                    lastPrimitive = primitive;
                    lastArray = array;
                    lastTransparent = transparent;
                    lastBatch = BatchFor(primitive, false, array, transparent);
                    lastFarBatch = PrimitiveGeometry.HasFarForm(primitive) ? BatchFor(primitive, true, array, transparent) : lastBatch;
                }
                item.Batch = lastBatch;
                item.FarBatch = lastFarBatch;
                batches[item.Batch].Potential++;
                if (item.FarBatch != item.Batch) batches[item.FarBatch].Potential++;
            }
        }
        // The cameras' arrays are made to hold all the scene could show now, not grown as the view turns: a steady frame
        // allocates only when the scene itself gained renderers.
        for (var i = 0; i < usedBatches; i++)
        {
            var b = batches[i];
            if (b.Items.Length >= b.Potential) continue;
            // With room over for what a level shows later (walkers at a stop, a car let out).
            var size = b.Potential + b.Potential / 2 + 16;
            Array.Resize(ref b.Items, size);
            Array.Resize(ref b.Distances, size);
        }
        if (staging.Length < itemCount) staging = new InstanceData[itemCount + itemCount / 2 + 16];
        // Textures new this frame reach GL before anything is drawn from them.
        arrays.Commit();
    }

    /// <summary>What one camera sees of the collected frame, sorted into its batches nearest first.</summary>
    void Select(Camera camera, in Frustum frustum, Vector3 eye)
    {
        // The size on screen goes with the field of view: a zoomed-in camera keeps the round forms further out.
        var farForm = FarFormDistance * MathF.Tan(30f * Engine.Angles.Deg2Rad) / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 170f) * 0.5f * Engine.Angles.Deg2Rad);
        for (var i = 0; i < usedBatches; i++) batches[i].Count = 0;
        for (var i = 0; i < visualCount; i++)
        {
            ref readonly var v = ref visuals[i];
            if (!camera.Draws(v.Layer)) continue;
            if (!frustum.Sees(v.Centre, v.Radius)) continue;
            var distance = Vector3.DistanceSquared(v.Centre, eye);
            var cull = camera.LayerCullDistances[v.Layer];
            if (cull > 0 && distance > cull * cull) continue;
            var far = v.Radius < FarFormRadius && distance > farForm * farForm;
            for (var k = 0; k < v.ItemCount; k++)
            {
                var item = v.FirstItem + k;
                batches[far ? items[item].FarBatch : items[item].Batch].Add(item, distance);
                Instances++;
            }
        }
    }

    int BatchFor(PrimitiveType p, bool far, int array, bool transparent)
    {
        for (var i = 0; i < usedBatches; i++)
            if (batches[i].Matches(p, far, array, transparent)) return i;
        if (usedBatches == batches.Count) batches.Add(new Batch());
        var b = batches[usedBatches];
        b.Primitive = p;
        b.Far = far;
        b.TextureArray = array;
        b.Transparent = transparent;
        b.Count = 0;
        b.Potential = 0;
        return usedBatches++;
    }

    /// <summary>
    /// Sorts the camera's batches and puts their instances into the instance buffer in one upload. The opaque batches
    /// are ordered by their nearest instance, so that across batches too the near things are drawn before what they hide.
    /// Planes (the ground and fields under everything) go after all other opaque batches: whatever stands or lies on
    /// them is drawn first, so the depth test keeps the lawn under roads, pavements and buildings from being shaded.
    /// </summary>
    unsafe void Upload()
    {
        var total = 0;
        var opaque = 0;
        if (order.Length < usedBatches)
        {
            order = new int[usedBatches * 2];
            orderKeys = new float[usedBatches * 2];
        }
        for (var i = 0; i < usedBatches; i++)
        {
            var b = batches[i];
            if (b.Count == 0) continue;
            b.Sort();
            total += b.Count;
            if (b.Transparent) continue;
            order[opaque] = i;
            orderKeys[opaque++] = b.Primitive == PrimitiveType.Plane ? float.MaxValue : b.Distances[0];
        }
        Array.Sort(orderKeys, order, 0, opaque);
        opaqueBatches = opaque;
        if (staging.Length < total) staging = new InstanceData[Math.Max(total, staging.Length * 2)];
        var at = 0;
        for (var i = 0; i < usedBatches; i++)
        {
            var b = batches[i];
            b.First = at;
            for (var k = 0; k < b.Count; k++) staging[at++] = items[b.Items[k]].Instance;
        }
        fixed (InstanceData* data = staging) instanceBuffer.Write(data, at);
    }

    int opaqueBatches;

    void SetLighting(Vector3 eye, Vector3 sun, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fog)
    {
        // The fog as a multiply-add of the distance: 0 at its start, 1 at its end.
        var scale = 1f / MathF.Max(fog.Y - fog.X, 0.001f);
        var range = new Vector2(scale, -fog.X * scale);
        foreach (var p in (ReadOnlySpan<LitProgram>)[textured, plain])
        {
            Raylib.SetShaderValue(p.Shader, p.SunDirection, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogRange, range, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.Shader, p.ViewPosition, eye, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// The opaque batches in their near-to-far order, or the see-through ones, which go last so they blend over what
    /// stands behind them. Drawn through our own instance buffer; the program changes only between a textured batch
    /// and a plain one.
    /// </summary>
    unsafe void DrawBatches(bool transparent)
    {
        Rlgl.DrawRenderBatchActive();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.ActiveTextureSlot(0);
        LitProgram? bound = null;
        var count = transparent ? usedBatches : opaqueBatches;
        for (var n = 0; n < count; n++)
        {
            var b = batches[transparent ? n : order[n]];
            if (b.Count == 0 || b.Transparent != transparent) continue;
            var p = b.TextureArray < 0 ? plain : textured;
            if (!ReferenceEquals(p, bound))
            {
                bound = p;
                Rlgl.EnableShader(p.Shader.Id);
                Rlgl.SetUniformMatrix(p.Mvp, mvp);
            }
            if (b.TextureArray >= 0) Gl.BindArray(arrays.Id(b.TextureArray));
            ref var mesh = ref meshes[b.Primitive, b.Far];
            instanceBuffer.Bind(mesh.VaoId, b.First);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, b.Count);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Gl.BindArray(0);
        Rlgl.DisableShader();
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
