/*
 * Draws a captured frame over and over with bare Raylib calls and times each pass, as a floor to
 * compare the engine's own drawing against. Run opens the window, converts the capture once into
 * Raylib's own meshes, matrices, colours and byte strings, and then loops over those arrays, so
 * the timed part holds little besides draw calls. Upload, Rgba and SetVec3 are its conversion
 * helpers. Upload and SetVec3 need the graphics context, so they work only between InitWindow and
 * CloseWindow.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Brelt.Engine.Desktop;
using Raylib_cs;
using EMesh = Brelt.Engine.Rendering.Mesh;

namespace Brelt.Bench;

/// <summary>
/// The baseline: a loop written directly against the window library that draws a captured frame (the same meshes
/// with the same shader, matrices and colours, the same rounded rectangles and text lines) with nothing else.
/// </summary>
public static unsafe class PlainRaylibLoop
{
    /// <summary>
    /// Returns one time per measured frame. Closing the window ends the loop early, and the result
    /// then holds fewer than the requested number.
    /// </summary>
    public static FrameStats Run(DrawCapture capture, int warmup, int measured, bool msaa)
    {
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Brelt plain loop");
        Raylib.SetTargetFPS(0);
        var stats = new FrameStats(measured);
        try
        {
            var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
            // DrawMesh sends the model and normal matrices to the locations held in this table.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            var uploaded = new Dictionary<EMesh, Mesh>();
            var meshes = new (Mesh Mesh, Matrix4x4 World, Color Color, Vector3 Surface)[capture.Meshes.Count];
            for (var i = 0; i < meshes.Length; i++)
            {
                var (mesh, world, color, gloss) = capture.Meshes[i];
                if (!uploaded.TryGetValue(mesh, out var m))
                    uploaded[mesh] = m = Upload(mesh);
                // System.Numerics keeps the translation in the fourth row, Raylib in the fourth
                // column, hence the transpose here and for the view and projection below.
                meshes[i] = (m, Matrix4x4.Transpose(world), Rgba(color), LitShader.Surface(gloss, unlit: false));
            }
            var font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 72, null, 0);
            // Trilinear filtering blends between mipmap levels, so these must exist before the
            // filter is set.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            // Raylib reads text up to a zero byte, so one is appended; encoding here keeps that
            // work out of the timed loop.
            var texts = capture.Texts.Select(t => (Bytes: Encoding.UTF8.GetBytes(t.Text + "\0"), t.At, t.Size, Color: Rgba(t.Color))).ToArray();
            // Raylib takes roundness as a share of half the shorter side, not as a radius: radius
            // 12 on a 200 by 48 rectangle gives 2 * 12 / 48 = 0.5. The inner Max prevents a
            // division by zero for an empty rectangle.
            var rects = capture.Rects.Select(r => (Rect: new Rectangle(r.Rect.X, r.Rect.Y, r.Rect.Width, r.Rect.Height),
                Roundness: MathF.Min(1f, 2f * r.Radius / MathF.Max(1f, MathF.Min(r.Rect.Width, r.Rect.Height))), Color: Rgba(r.Color))).ToArray();

            var projection = capture.Projection;
            // Remaps clip depth from 0..w to OpenGL's -w..w through z' = 2z - w: a depth of 0
            // becomes -1, 0.5 becomes 0 and 1 stays 1.
            var toGl = Matrix4x4.Identity;
            toGl.M33 = 2f;
            toGl.M43 = -1f;
            projection = Matrix4x4.Transpose(projection * toGl);
            var view = Matrix4x4.Transpose(capture.View);
            var locSurface = Raylib.GetShaderLocation(shader, "surface");
            SetVec3(shader, "lightToward", LitShader.LightToward(new Vector3(-0.4f, -0.77f, 0.5f)));
            SetVec3(shader, "lightColor", new Vector3(0.75f));
            SetVec3(shader, "ambient", new Vector3(0.48f, 0.51f, 0.59f));
            SetVec3(shader, "viewPos", capture.Eye);
            SetVec3(shader, "fogColor", new Vector3(0.89f, 0.93f, 0.97f));
            SetVec3(shader, "fogRange", LitShader.FogRange(14f, 70f, on: true));
            var top = new Raylib_cs.Color(111, 168, 245, 255);
            var bottom = new Raylib_cs.Color(226, 236, 248, 255);

            var clock = Stopwatch.StartNew();
            var last = 0.0;
            for (var frame = 1; frame <= warmup + measured && !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(bottom);
                Raylib.DrawRectangleGradientV(0, 0, 540, 300, top, bottom);
                // This camera only opens 3D mode; the captured matrices replace its own right
                // after, and would be overwritten if they were set before this call.
                Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(view);
                Rlgl.DisableBackfaceCulling();
                for (var i = 0; i < meshes.Length; i++)
                {
                    var surface = meshes[i].Surface;
                    Raylib.SetShaderValue(shader, locSurface, &surface, ShaderUniformDataType.Vec3);
                    material.Maps[(int)MaterialMapIndex.Diffuse].Color = meshes[i].Color;
                    Raylib.DrawMesh(meshes[i].Mesh, material, meshes[i].World);
                }
                Rlgl.EnableBackfaceCulling();
                Raylib.EndMode3D();
                foreach (var r in rects)
                    Raylib.DrawRectangleRounded(r.Rect, r.Roundness, 0, r.Color);
                foreach (var t in texts)
                    fixed (byte* p = t.Bytes)
                        Raylib.DrawTextEx(font, (sbyte*)p, t.At, t.Size, 0f, t.Color);
                Raylib.EndDrawing();
                // Read after EndDrawing, so a sample spans from the end of one frame to the end of
                // the next, buffer swap included. With warmup 60 and measured 300, frames 1 to 60
                // only move the starting mark and frames 61 to 360 are recorded.
                var now = clock.Elapsed.TotalMilliseconds;
                if (frame > warmup)
                    stats.Add(now - last);
                last = now;
            }
            // GPU resources must go while the context is alive, before CloseWindow. Unloading the
            // material also unloads the shader assigned to it.
            foreach (var m in uploaded.Values)
                Raylib.UnloadMesh(m);
            Raylib.UnloadFont(font);
            Raylib.UnloadMaterial(material);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return stats;
    }

    /// <summary>
    /// Clamps first, because casting an out-of-range value would not saturate; the fraction is cut
    /// off, so 0.5 becomes 127.
    /// </summary>
    private static Raylib_cs.Color Rgba(Brelt.Engine.Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255));

    private static void SetVec3(Shader shader, string name, Vector3 value)
    {
        // The location is -1 when the linked shader has no active uniform of that name; the value
        // is then skipped.
        var loc = Raylib.GetShaderLocation(shader, name);
        if (loc >= 0)
            Raylib.SetShaderValue(shader, loc, &value, ShaderUniformDataType.Vec3);
    }

    private static Mesh Upload(EMesh source)
    {
        var m = new Mesh(source.VertexCount, source.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        source.Vertices.CopyTo(m.VerticesAs<Vector3>());
        source.Normals.CopyTo(m.NormalsAs<Vector3>());
        // Raylib's index buffer is 16 bits wide, so the source's indices must not exceed 65535.
        var idx = m.IndicesAs<ushort>();
        var src = source.Indices;
        for (var i = 0; i < src.Length; i++)
            idx[i] = (ushort)src[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
