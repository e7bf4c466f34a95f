using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Desktop;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Brelt.Bench;

/// <summary>
/// The start-up baseline of a window: a program written directly against the window library that opens the game's
/// window (size and flags), loads the same shader and the same face, size and glyphs of the font the plain way, draws
/// 40 lit cubes and a line of text once and exits. Its phases go to the start-up trace like the game's.
/// </summary>
public static unsafe class StartupWindow
{
    /// <summary>With "--no-msaa", without multisampling (as the game opens its window on a software renderer).</summary>
    public static int Run(string[] args)
    {
        StartupTrace.Mark("runtime: process start to the first line of the program");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(args.Contains("--no-msaa") ? flags : flags | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Brelt plain start");
        StartupTrace.Mark("window open");
        var codepoints = UiFont.Codepoints();
        Font font;
        var path = System.Text.Encoding.UTF8.GetBytes(UiFont.SystemCandidates().First(File.Exists) + "\0");
        fixed (byte* p = path)
        fixed (int* c = codepoints)
            font = Raylib.LoadFontEx((sbyte*)p, 96, c, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        StartupTrace.Mark("font");
        var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        SetVec3(shader, "lightToward", LitShader.LightToward(new Vector3(-0.4f, -0.77f, 0.5f)));
        SetVec3(shader, "lightColor", new Vector3(0.75f));
        SetVec3(shader, "ambient", new Vector3(0.48f, 0.51f, 0.59f));
        SetVec3(shader, "viewPos", new Vector3(0f, 4f, -12f));
        SetVec3(shader, "fogColor", new Vector3(0.89f, 0.93f, 0.97f));
        SetVec3(shader, "fogRange", LitShader.FogRange(14f, 70f, on: true));
        var surface = LitShader.Surface(0.3f, unlit: false);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "surface"), &surface, ShaderUniformDataType.Vec3);
        StartupTrace.Mark("shader and mesh");

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(226, 236, 248, 255));
        Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 4f, -12f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        for (var i = 0; i < 40; i++)
        {
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Color(60 + i * 4, 120, 200, 255);
            Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(i % 8 * 1.5f - 5f, i / 8 * 1.5f - 3f, 0f)));
        }
        Raylib.EndMode3D();
        fixed (byte* text = "Reach the slipper\0"u8)
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(40f, 60f), 40f, 0f, Color.DarkGray);
        Raylib.EndDrawing();
        StartupTrace.Mark("first drawn frame");
        StartupTrace.Print(Console.Error);

        Raylib.UnloadMesh(cube);
        Raylib.UnloadMaterial(material);
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }

    private static void SetVec3(Shader shader, string name, Vector3 value)
    {
        var loc = Raylib.GetShaderLocation(shader, name);
        if (loc >= 0)
            Raylib.SetShaderValue(shader, loc, &value, ShaderUniformDataType.Vec3);
    }
}
