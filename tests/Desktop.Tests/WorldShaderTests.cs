/*
 * Compiles the world's shaders for each LitFeatures value and checks by drawn pixels that
 * per-vertex light matches per-pixel light on flat faces. The test opens a hidden window first,
 * since raylib needs a GL context to compile a shader or upload a mesh. It tries the shaders
 * through Load and Compiled, then builds a mesh with FlatCube and has Draw render it once for each
 * way of lighting. Draw returns a managed array, and the test compares two such arrays pixel by
 * pixel.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The world's lit shaders, compiled and drawn in a hidden window of this process.</summary>
[Collection(SharedScreen.Name)]
public class WorldShaderTests
{
    const int Size = 96;

    [Fact]
    public void Every_feature_set_compiles_and_flat_meshes_look_the_same_lit_per_vertex_as_per_pixel()
    {
        Assert.True(DesktopRun.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual screen");
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Flags like this one count only if set before InitWindow creates the window.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "world shaders");
        // Raylib has one window per process, so the finally closes it even when an assertion
        // throws, and a later test can open its own.
        try
        {
            // A set the scenes rarely use (unlit with point lights, say) must not fail only when a level needs it.
            var failed = new List<string>();
            // Counting from 0 to All reaches combinations of flags as well as single ones, and
            // failures are gathered so that one run names them all.
            for (int f = 0; f <= (int)LitFeatures.All; f++)
                foreach (bool instanced in new[] { false, true })
                {
                    var s = Load((LitFeatures)f, instanced);
                    if (!Compiled(s)) failed.Add((LitFeatures)f + (instanced ? " (instanced)" : ""));
                    else Raylib.UnloadShader(s);
                }
            Assert.Empty(failed);

            var mesh = FlatCube();
            foreach (bool instanced in new[] { false, true })
                foreach (var scene in new[] { LitFeatures.None, LitFeatures.Fog | LitFeatures.Grade })
                {
                    var perPixel = Draw(mesh, scene, instanced);
                    var perVertex = Draw(mesh, scene | LitFeatures.VertexLight, instanced);
                    // Three faces of the cube in view, each lit differently, over the black background.
                    var shades = new HashSet<(int, int, int)>();
                    // worst is the largest gap in any one channel: (120, 80, 60) against (121, 80,
                    // 58) gives 2 and would fail the limit of 1.
                    int covered = 0, worst = 0;
                    for (int i = 0; i < perPixel.Length; i++)
                    {
                        var a = perPixel[i]; var b = perVertex[i];
                        if (a.R + a.G + a.B > 0) { covered++; shades.Add((a.R >> 4, a.G >> 4, a.B >> 4)); }
                        worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                    }
                    string what = scene + (instanced ? ", instanced" : "");
                    // 9216 / 6 = 1536, so a mostly empty picture, on which both ways of lighting
                    // would trivially agree, cannot pass.
                    Assert.True(covered > Size * Size / 6, what + ": the cube covers only " + covered + " pixels");
                    Assert.True(shades.Count >= 3, what + ": " + shades.Count + " shades on the cube");
                    Assert.True(worst <= 1, what + ": lit per vertex differs by " + worst + " levels from lit per pixel");
                }
            Raylib.UnloadMesh(mesh);
        }
        finally { Raylib.CloseWindow(); }
    }

    static Shader Load(LitFeatures f, bool instanced) =>
        Raylib.LoadShaderFromMemory(instanced ? WorldShaders.VertexInstanced(f) : WorldShaders.Vertex(f), WorldShaders.Fragment(f));

    // raylib hands back its default shader when one does not compile or link.
    static bool Compiled(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// Renders the mesh once into an off-screen target. The uniforms, camera and transform are the
    /// same on each call, so two pictures differ only through the feature set and instancing.
    /// </summary>
    static unsafe Color[] Draw(Mesh mesh, LitFeatures f, bool instanced)
    {
        var shader = Load(f, instanced);
        Assert.True(Compiled(shader), f.ToString());
        // DrawMeshInstanced takes the location of the per-instance matrix attribute from the
        // MatrixModel slot, so the slot must point at instanceTransform before the draw.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var eye = new Vector3(1.5f, 1.25f, 1.9f);
        Set(shader, "lightDir", Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)));
        Set(shader, "lightColor", new Vector3(1f, 0.96f, 0.88f));
        Set(shader, "ambient", new Vector3(0.49f, 0.53f, 0.6f));
        Set(shader, "groundAmbient", new Vector3(0.34f, 0.31f, 0.27f));
        Set(shader, "emission", new Vector3(0.02f, 0.01f, 0f));
        Set(shader, "fogColor", new Vector3(0.72f, 0.76f, 0.79f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(1.5f, 5f), ShaderUniformDataType.Vec2);
        Set(shader, "viewPos", eye);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "gradeParams"), new Vector4(1.12f, 1.06f, 1f, 0f), ShaderUniformDataType.Vec4);
        Set(shader, "gradeTint", new Vector3(1f, 0.98f, 0.95f));
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[0].Color = new Color(230, 240, 255, 255);

        var target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginMode3D(new Camera3D(eye, Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
        // System.Numerics multiplies row vectors, so the product turns first and then stretches
        // along the world axes; Transpose gives raylib its column-vector layout. Because the scale
        // is uneven, turning the mesh's normals alone would not give the right ones.
        var turn = Matrix4x4.Transpose(Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateScale(1f, 1.4f, 0.8f));
        if (instanced) Raylib.DrawMeshInstanced(mesh, material, &turn, 1);
        else Raylib.DrawMesh(mesh, material, turn);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        var colors = Raylib.LoadImageColors(image);
        // Copies the pixels out of raylib's memory, which the next call frees.
        var pixels = new ReadOnlySpan<Color>(colors, Size * Size).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        material.Shader = default;
        Raylib.UnloadShader(shader);
        return pixels;
    }

    static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    /// <summary>A unit cube with its own three corners per triangle (one normal each) and a different colour at every
    /// corner, so the colour varies across each face while the light does not.</summary>
    static unsafe Mesh FlatCube()
    {
        // U x V = N in each row, which makes the triangles wind counter-clockwise seen from
        // outside; swapping U and V would let back-face culling drop the face.
        var faces = new (Vector3 N, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        // Six faces of two triangles give 12 triangles and 36 corners, with no index buffer to
        // share corners between faces.
        var mesh = new Mesh(36, 12);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocTexCoords();
        var vs = mesh.VerticesAs<Vector3>(); var ns = mesh.NormalsAs<Vector3>(); var cs = mesh.ColorsAs<Color>();
        int k = 0;
        foreach (var (n, u, v) in faces)
            foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, -1), (1, 1), (-1, 1) })
            {
                vs[k] = (n + u * a + v * b) * 0.5f;
                ns[k] = n;
                cs[k] = new Color(140 + 50 * a, 150 + 40 * b, 120 + 30 * a * b, 255);
                k++;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
