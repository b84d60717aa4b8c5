// Frame-time figures of the renderer in an open window: the game's full frame (scene and UI)
// against a bare raylib loop that draws the same meshes with the same programs, textures and
// colours, flushed early at the same draw, interleaved in rounds so both see the same machine;
// plus the frame's draw counts.
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Revude.Engine;

namespace Revude.Desktop;

public sealed class FrameProbe : IDisposable
{
    readonly World world;
    readonly SceneRenderer renderer;
    readonly UiRenderer ui;
    readonly List<BareDraw> bare = new();
    readonly MeshSubmitter submitter = new();
    Matrix4x4 bareViewProjection;
    int bareOpaque;

    /// <summary>Figures of the last game frame.</summary>
    public int Draws => renderer.DrawnCount;
    public int Triangles => renderer.TriangleCount;
    public int Lights => renderer.LightCount;
    public int Hidden => renderer.HiddenCount;
    public int Culled => renderer.CulledCount;
    public SceneRenderer Renderer => renderer;

    /// <summary>Needs an open window (see <see cref="WindowOpener"/>).</summary>
    public FrameProbe(World world, bool postEffects = true)
    {
        this.world = world;
        renderer = new SceneRenderer { PostEffects = postEffects, RenderScale = WindowOpener.AutoRenderScale(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) };
        ui = new UiRenderer(renderer.Atlas, renderer.Texts);
    }

    /// <summary>Draws and presents one game frame of the world as it stands; milliseconds.</summary>
    public double GameFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        ComposeGame();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Pieces of the game's frame a breakdown leaves out, to see what each costs.</summary>
    [Flags]
    public enum Leave { None = 0, Ui = 1, Labels = 2, Prepare = 4 }

    /// <summary>A game frame without some of its pieces (without Prepare: the last prepared lists drawn again); milliseconds.</summary>
    public double PartFrame(Leave leave)
    {
        long t0 = Stopwatch.GetTimestamp();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        renderer.Texts.BeginFrame();
        if ((leave & Leave.Prepare) == 0) renderer.Prepare(world, w, h);
        bool overlaid = (leave & Leave.Ui) == 0 && ui.Prepare(world);
        renderer.Atlas.Flush();
        Raylib.BeginDrawing();
        renderer.LabelsShown = (leave & Leave.Labels) == 0;
        renderer.Brightness = world.Output.Brightness;
        renderer.Draw(w, h, overlaid);
        renderer.LabelsShown = true;
        if ((leave & Leave.Ui) == 0) ui.Draw(world, w, h, false);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    void ComposeGame()
    {
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
        DesktopHost.Compose(world, renderer, ui, false);
    }

    /// <summary>Notes what the last game frame drew, for <see cref="BareFrame"/>.</summary>
    public void CaptureDrawList()
    {
        renderer.CopyDrawList(bare);
        bareOpaque = renderer.OpaqueCount;
        bareViewProjection = renderer.ViewProjection;
    }

    /// <summary>The captured meshes drawn by a plain raylib loop; milliseconds.</summary>
    public unsafe double BareFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        bool scaled = renderer.BeginTarget(width, height, out _, out _);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        submitter.Begin(bareViewProjection);
        // The bare loop hands its near draws to the rasteriser early just as the game does, or the
        // game's early flush would pass for less work than the bare loop's.
        int split = renderer.SplitAt(bareOpaque);
        for (int i = 0; i < bare.Count; i++)
        {
            var d = bare[i];
            if (i == split) GlInfo.Flush();
            Raylib.SetShaderValue(d.Shader, d.BaseColorLoc, d.BaseColor, ShaderUniformDataType.Vec4);
            submitter.Use(d.Shader);
            submitter.Texture(d.Texture.Id);
            if (d.TwoSided) Rlgl.DisableBackfaceCulling();
            else if (d.Mirrored) Rlgl.SetCullFace(0);
            submitter.Draw(d.Mesh, d.Transform);
            if (d.TwoSided) Rlgl.EnableBackfaceCulling();
            else if (d.Mirrored) Rlgl.SetCullFace(1);
        }
        submitter.End();
        Raylib.EndMode3D();
        if (scaled)
        {
            // The bare loop stretches the picture as it is, at any brightness.
            float brightness = renderer.Brightness;
            renderer.Brightness = 1f;
            renderer.EndTarget(width, height);
            renderer.Brightness = brightness;
        }
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>A frame with nothing drawn: what clearing, stretching the scene's picture over the window and presenting cost; milliseconds.</summary>
    public double EmptyFrame()
    {
        bare.Clear();
        return BareFrame();
    }

    /// <summary>Draws a game frame and writes it as a PNG.</summary>
    public void Screenshot(string path)
    {
        ComposeGame();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>Draws a game frame and reads it back as RGBA bytes.</summary>
    public unsafe byte[] Capture()
    {
        ComposeGame();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(image);
        return bytes;
    }

    public unsafe void Dispose()
    {
        ui.Dispose();
        renderer.Dispose();
    }
}
