// Draws the rendering camera's view of the world: culled, sorted primitive meshes through the
// lighting shader (which also lays the vignette and film grain on them) and world-space labels.
using System.Numerics;
using Raylib_cs;
using Revude.Engine;
using Revude.Engine.Rendering;
using static Revude.Desktop.RaylibConvert;
using ECamera = Revude.Engine.Rendering.Camera;
using EColor = Revude.Engine.Color;
using ELight = Revude.Engine.Rendering.Light;
using RColor = Raylib_cs.Color;

namespace Revude.Desktop;

/// <summary>One draw of a frame as a bare raylib loop repeats it (the transform in row-vector form).</summary>
internal readonly record struct BareDraw(Mesh Mesh, Matrix4x4 Transform, Shader Shader, int BaseColorLoc, Texture2D Texture, Vector4 BaseColor, bool TwoSided, bool Mirrored);

public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Point and spot lights kept per frame, the nearest to the camera first.</summary>
    public const int MaxFrameLights = 16;

    struct DrawItem
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Matrix4x4 Model;
        public Vector3 Center;
        public float Radius;
        public float Distance;
        public Vector3 PatternScale;
        public bool Mirrored;
        public bool TwoSided;
    }

    struct LampItem
    {
        public Vector4 Position;
        public Vector4 Color;
        public Vector4 Direction;
        public float Score;
    }

    struct LabelItem
    {
        public Text3D Text;
        public float Distance;
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate every frame.
    static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    public FontAtlas Atlas { get; }
    public TextBlocks Texts { get; }
    /// <summary>Vignette and film grain over the scene.</summary>
    public bool PostEffects { get; set; } = true;
    /// <summary>Share of the window's width and height the scene is drawn at, then stretched (1: the full size).</summary>
    public float RenderScale { get => renderScale; set => renderScale = Math.Clamp(value, 0.25f, 1f); }
    float renderScale = 1f;
    RenderTexture2D target;
    /// <summary>
    /// Meshes narrower than this many pixels of the drawn picture are left out (unless they glow):
    /// a speck the rasteriser may not even hit costs as much to send as a wall.
    /// </summary>
    public float MinFeaturePixels { get; set; } = 1.5f;
    /// <summary>Hide the rooms the camera cannot see into (the scene's cells and portals).</summary>
    public bool CellCulling { get; set; } = true;
    /// <summary>Draw the world-space labels (a benchmark turns them off to see what they cost).</summary>
    internal bool LabelsShown { get; set; } = true;
    /// <summary>
    /// Hand the nearest share of the opaque draws to the driver before sending the rest. A software
    /// rasteriser shades nothing of a frame until it is flushed; so its threads shade the big near
    /// walls while this one still sets up the far draws, instead of waiting for all of them. A
    /// graphics card, and a tiling one least of all, gains nothing from it.
    /// </summary>
    public bool SplitFrame { get; set; } = WindowOpener.Software;
    /// <summary>Share of the opaque draws, nearest first, sent before the split; a frame of fewer draws than SplitFrom is not worth one.</summary>
    const float SplitShare = 0.2f;
    const int SplitFrom = 20;
    /// <summary>Lamps one surface is lit by at most: those that light it most.</summary>
    public int LampsPerObject { get; set; } = 4;
    /// <summary>Leave out lamps that stand behind walls from everything seen (they would shine through).</summary>
    public bool LampCulling { get; set; } = true;
    /// <summary>Meshes drawn, culled by the view, the fog and their size on screen, and hidden by walls (rooms out of sight, buildings), in the last frame.</summary>
    public int DrawnCount { get; private set; }
    public int CulledCount { get; private set; }
    public int HiddenCount { get; private set; }
    /// <summary>Triangles and point or spot lights of the last frame.</summary>
    public int TriangleCount { get; private set; }
    public int LightCount => lampCount;
    /// <summary>Processor time of the last <see cref="Prepare"/>: walking the world, culling, picking lamps.</summary>
    public double PrepareMs { get; private set; }
    /// <summary>Scene shader programs compiled so far (each on first use of its light count).</summary>
    public int ProgramsCompiled { get; private set; }
    /// <summary>The cells seen in the last frame.</summary>
    public CellVisibility Visibility => visibility;

    readonly Meshes meshes;
    readonly MeshSubmitter submitter = new();
    readonly CellVisibility visibility = new();
    readonly MeshCuller culler = new();
    readonly PatternTextures patterns;
    // What a surface without a pattern is drawn with (the shader does not read it): any pattern,
    // so that every draw samples the same kind of texture and a software rasteriser builds one
    // version of each program for them all rather than a second for raylib's 1x1 white.
    readonly Texture2D plain;
    readonly Program?[] programs = new Program?[2 * (Shaders.MaxDirectional + 1) * (Shaders.MaxObjectLights + 1)];
    bool shaderFailed;

    /// <summary>The scene shader built for one number of directional and point/spot lights.</summary>
    sealed class Program
    {
        public readonly Shader Shader;
        public readonly int BaseColor, Emission, Gloss, PatternStrength, PatternScale, Ambient, FogColor, FogRange,
            ViewPos, DirDirection, DirColor, LightPos, LightColor, LightDir, Screen;
        public long FrameSet = -1;
        /// <summary>Drawn opaque, and see-through (no depth writes), at least once.</summary>
        public bool DrawnOpaque, DrawnSeeThrough;
        // What this program was last given in this frame: a draw skips what is already in place.
        public ulong Lights;
        public Vector4 BaseValue;
        public Vector3 EmissionValue, PatternScaleValue;
        public float GlossValue, PatternValue;

        public void Forget()
        {
            Lights = ulong.MaxValue;
            BaseValue = new Vector4(float.NaN);
            EmissionValue = PatternScaleValue = new Vector3(float.NaN);
            GlossValue = PatternValue = float.NaN;
        }

        public Program(Shader shader)
        {
            Shader = shader;
            BaseColor = Loc("baseColor");
            Emission = Loc("emission");
            Gloss = Loc("gloss");
            PatternStrength = Loc("patternStrength");
            PatternScale = Loc("patternScale");
            Ambient = Loc("ambient");
            FogColor = Loc("fogColor");
            FogRange = Loc("fogRange");
            ViewPos = Loc("viewPos");
            DirDirection = Loc("dirDirection");
            DirColor = Loc("dirColor");
            LightPos = Loc("lightPos");
            LightColor = Loc("lightColor");
            LightDir = Loc("lightDir");
            Screen = Loc("screen");
        }

        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    DrawItem[] opaque = new DrawItem[256], transparent = new DrawItem[32];
    int[] opaqueOrder = new int[256];
    float[] opaqueKeys = new float[256];
    int opaqueCount, transparentCount;
    readonly LampItem[] lamps = new LampItem[MaxFrameLights];
    int lampCount;
    readonly Vector3[] dirDirection = new Vector3[Shaders.MaxDirectional];
    readonly Vector3[] dirColor = new Vector3[Shaders.MaxDirectional];
    readonly float[] dirStrength = new float[Shaders.MaxDirectional];
    int dirCount;
    readonly Vector4[] objPos = new Vector4[Shaders.MaxObjectLights];
    readonly Vector4[] objColor = new Vector4[Shaders.MaxObjectLights];
    readonly Vector4[] objDir = new Vector4[Shaders.MaxObjectLights];
    readonly float[] lampWeight = new float[Shaders.MaxObjectLights];
    readonly int[] lampPick = new int[Shaders.MaxObjectLights];
    LabelItem[] labels = new LabelItem[16];
    int labelCount;

    ECamera? camera;
    Matrix4x4 view, projection;
    Vector3 eye, eyeRight, eyeUp, eyeForward;
    RenderSettings settings = DefaultSettings;
    RenderSettings? foundSettings;
    long settingsCheckedFrame = -1000;
    float time;
    long frame;
    // Pixels on screen per unit of size at one unit of distance, for the level of detail.
    float lodScale = 600f;
    int viewportWidth, viewportHeight;

    public SceneRenderer()
    {
        Atlas = new FontAtlas();
        Texts = new TextBlocks(Atlas);
        meshes = new Meshes();
        patterns = new PatternTextures();
        plain = patterns.TryGet("concrete", out var any) ? any : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    static int ProgramKey(int directional, int lights, bool glossy)
        => ((glossy ? 1 : 0) * (Shaders.MaxDirectional + 1) + directional) * (Shaders.MaxObjectLights + 1) + lights;

    /// <summary>The program for a light count, compiled on first use.</summary>
    Program ProgramFor(int directional, int lights, bool glossy)
    {
        int key = ProgramKey(directional, lights, glossy);
        if (programs[key] is { } p) return p;
        var shader = Raylib.LoadShaderFromMemory(Shaders.SceneVertex, Shaders.SceneFragment(directional, lights, glossy));
        ProgramsCompiled++;
        if (!Raylib.IsShaderValid(shader) && !shaderFailed)
        {
            shaderFailed = true;
            Log.Error("scene shader failed to compile; meshes draw with raylib's default shader");
        }
        return programs[key] = new Program(shader);
    }

    /// <summary>
    /// While true, each frame drawn readies one scene program in one way of drawing it that no
    /// frame has used yet, and it turns false once all are ready. A software rasteriser compiles
    /// a program's machine code for every way it is drawn (opaque or see-through) the first time
    /// it is: 10-30 ms from its disk cache, 150-600 ms without. The host sets this for the start's
    /// first scene (the loading screen), so a view later finds them ready: those of the frame's
    /// count of directional lights (every chapter has one, a moon or the sun), for each number of
    /// lamps up to <see cref="LampsPerObject"/>.
    /// </summary>
    public bool ReadyAhead { get; set; }

    bool ReadyNext()
    {
        if (shaderFailed) return false;
        int cap = Math.Clamp(LampsPerObject, 0, Shaders.MaxObjectLights);
        for (int transparent = 0; transparent < 2; transparent++)
            for (int lights = 0; lights <= cap; lights++)
                for (int glossy = 0; glossy < 2; glossy++)
                {
                    var p = ProgramFor(dirCount, lights, glossy == 1);
                    ref bool drawn = ref transparent == 1 ? ref p.DrawnSeeThrough : ref p.DrawnOpaque;
                    if (drawn) continue;
                    drawn = true;
                    DrawSpeck(p, transparent == 1);
                    return true;
                }
        return false;
    }

    /// <summary>A few pixels in the middle of the picture, drawn as a surface of the scene is (the frame clears them again).</summary>
    void DrawSpeck(Program p, bool transparent)
    {
        submitter.Begin(Matrix4x4.Identity);
        if (transparent) Rlgl.DisableDepthMask();
        Rlgl.EnableBackfaceCulling();
        submitter.Use(p.Shader);
        submitter.Texture(plain.Id);
        submitter.Draw(meshes.Get(Shape.Box, Vector3.One, 0, out _), Matrix4x4.CreateScale(0.02f));
        submitter.End();
        if (transparent) Rlgl.EnableDepthMask();
    }

    /// <summary>Gathers what the camera sees, picks the lights, and notes the labels' texts (before the atlas flush).</summary>
    public void Prepare(World world, int width, int height)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Gather(world, width, height);
        PrepareMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    void Gather(World world, int width, int height)
    {
        frame++;
        time = world.Time.Elapsed;
        opaqueCount = transparentCount = labelCount = lampCount = dirCount = 0;
        DrawnCount = CulledCount = HiddenCount = 0;
        camera = world.RenderingCamera;
        RefreshSettings(world);
        if (camera == null) return;

        var camObj = camera.GameObject;
        eye = camObj.Position;
        eyeRight = camObj.Right;
        eyeUp = camObj.Up;
        eyeForward = camObj.Forward;
        view = camera.ViewMatrix;
        projection = GlProjection(camera.FieldOfView, width / (float)Math.Max(1, height), camera.Near, camera.Far);
        culler.SetView(view * projection, eye);
        visibility.Update(world, view * projection, eye);

        // Past the fog's end a surface is the fog colour all over, as is the sky of a foggy scene: skip it.
        float hideBeyond = settings.FogEnd > settings.FogStart ? settings.FogEnd : float.PositiveInfinity;
        lodScale = height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));

        culler.HideBeyond = hideBeyond;
        culler.LodScale = lodScale;
        culler.RenderScale = renderScale;
        culler.MinFeaturePixels = MinFeaturePixels;
        culler.Visibility = CellCulling ? visibility : null;
        var list = world.Drawables;
        culler.Cull(list);
        // A capsule's mesh is made for its proportions: made when the capsule joins or changes, as
        // the level loads, rather than in the frame it first comes into sight.
        foreach (int slot in list.Reworked)
        {
            var m = list.Meshes[slot];
            if (m.Shape == Shape.Capsule) meshes.Get(m.Shape, m.Size, 0, out _);
        }
        CulledCount = culler.CulledCount;
        HiddenCount = culler.HiddenCount;
        if (placed.Length < list.Meshes.Length) Array.Resize(ref placed, Math.Max(list.Meshes.Length, placed.Length * 2));
        var seen = culler.Slots;
        var distances = culler.Distances;
        var pixels = culler.Pixels;
        for (int k = 0; k < seen.Length; k++) AddMesh(list, seen[k], distances[k], pixels[k]);
        foreach (var t in world.Drawables.Labels)
            if (t.IsActiveAndEnabled && !string.IsNullOrEmpty(t.Text)) AddLabel(t, t.GameObject);
        SortOpaque();
        if (transparentCount > 1) transparent.AsSpan(0, transparentCount).Sort(FarFirst);
        PickLights(world);
    }

    /// <summary>Orders the opaque items near to far by their distances alone: moving the items themselves costs more.</summary>
    void SortOpaque()
    {
        if (opaqueOrder.Length < opaque.Length)
        {
            opaqueOrder = new int[opaque.Length];
            opaqueKeys = new float[opaque.Length];
        }
        for (int i = 0; i < opaqueCount; i++)
        {
            opaqueOrder[i] = i;
            opaqueKeys[i] = opaque[i].Distance;
        }
        Array.Sort(opaqueKeys, opaqueOrder, 0, opaqueCount);
    }

    void RefreshSettings(World world)
    {
        if (foundSettings != null && (foundSettings.IsDestroyed || !foundSettings.IsActiveAndEnabled)) foundSettings = null;
        if (foundSettings == null || frame - settingsCheckedFrame > 60)
        {
            settingsCheckedFrame = frame;
            foundSettings = world.FindComponent<RenderSettings>();
        }
        settings = foundSettings ?? DefaultSettings;
    }

    static readonly RenderSettings DefaultSettings = new();

    /// <summary>What the renderer keeps per slot of the world's list: the mesh at its detail, its transform and pattern scale with the shape's own scale.</summary>
    struct Placement
    {
        public MeshRenderer? Renderer;
        public int Stamp;
        public Matrix4x4 Model;
        public Vector3 PatternScale;
        public bool Mirrored, TwoSided;
        public int Detail;
        public Mesh Mesh;
    }

    Placement[] placed = new Placement[1024];

    void AddMesh(RenderList list, int slot, float distance, float pixels)
    {
        var m = list.Meshes[slot];
        ref var p = ref placed[slot];
        int stamp = list.Stamp(slot);
        if (p.Stamp != stamp || p.Renderer != m)
        {
            // The scale that stretches a shape's mesh to its size is the same at every level of detail.
            ref readonly var at = ref list.Placement(slot);
            p.Renderer = m;
            p.Stamp = stamp;
            p.Detail = 0;
            p.Mesh = meshes.Get(m.Shape, m.Size, 0, out var meshScale);
            p.Model = Matrix4x4.CreateScale(meshScale) * at.Transform;
            p.PatternScale = meshScale * at.PatternScale;
            p.Mirrored = p.Model.GetDeterminant() < 0f;
            p.TwoSided = Meshes.IsTwoSided(m.Shape);
        }
        int detail = Meshes.DetailFor(0.5f * pixels);
        if (detail != p.Detail)
        {
            p.Detail = detail;
            p.Mesh = meshes.Get(m.Shape, m.Size, detail, out _);
        }
        var sphere = list.Spheres[slot];
        var item = new DrawItem
        {
            Renderer = m,
            Mesh = p.Mesh,
            Model = p.Model,
            Center = new Vector3(sphere.X, sphere.Y, sphere.Z),
            Radius = sphere.W,
            Distance = distance,
            PatternScale = p.PatternScale,
            Mirrored = p.Mirrored,
            TwoSided = p.TwoSided,
        };
        if ((list.Flags[slot] & MeshFlags.SeeThrough) != 0)
        {
            if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
            transparent[transparentCount++] = item;
        }
        else
        {
            if (opaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
            opaque[opaqueCount++] = item;
        }
    }

    void AddLabel(Text3D t, GameObject o)
    {
        var pos = o.Position;
        float reach = MathF.Max(t.Size, 0.01f) * 8f;
        if (!culler.InFrustum(pos, reach)) return;
        // A label in a room the walls hide leaves no pixel, but its draws cost as much as if it did.
        if (CellCulling && !visibility.IsVisible(pos - new Vector3(reach), pos + new Vector3(reach))) return;
        Texts.Get(t, t.Text);
        if (labelCount == labels.Length) Array.Resize(ref labels, labels.Length * 2);
        labels[labelCount++] = new LabelItem { Text = t, Distance = Vector3.Distance(pos, eye) };
    }

    void PickLights(World world)
    {
        lock (ELight.All)
        {
            var all = ELight.All;
            for (int i = 0; i < all.Count; i++)
            {
                var l = all[i];
                if (!l.IsActiveAndEnabled || l.GameObject.World != world || l.Intensity <= 0f) continue;
                float strength = l.Intensity * Flicker(l);
                var lin = ToLinear(l.Color) * strength;
                var o = l.GameObject;
                if (l.Type == LightType.Directional)
                {
                    AddDirectional(Vector3.Normalize(o.Forward), lin, strength);
                    continue;
                }
                var pos = o.Position;
                float range = MathF.Max(l.Range, 0.01f);
                if (!culler.InFrustum(pos, range)) continue;
                if (LampCulling && !visibility.LightReaches(pos)) continue;
                float score = Vector3.Distance(pos, eye) - range;
                var lamp = new LampItem { Position = new Vector4(pos, range), Score = score };
                if (l.Type == LightType.Spot)
                {
                    float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                    lamp.Color = new Vector4(lin, MathF.Cos(half));
                    lamp.Direction = new Vector4(Vector3.Normalize(o.Forward), MathF.Cos(half * 0.7f));
                }
                else
                {
                    // Cone bounds below any cosine make the spot term 1: a point light.
                    lamp.Color = new Vector4(lin, -2f);
                    lamp.Direction = new Vector4(0f, 0f, 0f, -1.5f);
                }
                InsertLamp(lamp);
            }
        }
    }

    void AddDirectional(Vector3 direction, Vector3 color, float strength)
    {
        if (dirCount < Shaders.MaxDirectional)
        {
            dirDirection[dirCount] = direction;
            dirColor[dirCount] = color;
            dirStrength[dirCount] = strength;
            dirCount++;
            return;
        }
        int weakest = dirStrength[0] <= dirStrength[1] ? 0 : 1;
        if (strength <= dirStrength[weakest]) return;
        dirDirection[weakest] = direction;
        dirColor[weakest] = color;
        dirStrength[weakest] = strength;
    }

    void InsertLamp(in LampItem lamp)
    {
        int at = lampCount;
        while (at > 0 && lamps[at - 1].Score > lamp.Score) at--;
        if (at >= MaxFrameLights) return;
        int last = Math.Min(lampCount, MaxFrameLights - 1);
        for (int k = last; k > at; k--) lamps[k] = lamps[k - 1];
        lamps[at] = lamp;
        if (lampCount < MaxFrameLights) lampCount++;
    }

    /// <summary>A lamp's brightness this moment: a slow waver, quick shimmer and rare drop-outs, scaled by Flicker.</summary>
    float Flicker(ELight l)
    {
        float amount = Math.Clamp(l.Flicker, 0f, 1f);
        if (amount <= 0f) return 1f;
        int seed = l.FlickerSeed;
        float t = time + seed * 0.37f;
        float slow = Noise1(t * 3.1f, seed), fast = Noise1(t * 17f, seed + 5);
        float wave = 1f - amount * (0.35f * slow + 0.2f * fast);
        int slot = (int)MathF.Floor(t * 8f);
        bool drop = Hash01(slot, seed) > 1f - amount * 0.12f;
        return MathF.Max(0f, drop ? wave * (1f - 0.6f * amount) : wave);
    }

    static float Noise1(float x, int seed)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        f = f * f * (3f - 2f * f);
        float a = Hash01(i, seed), b = Hash01(i + 1, seed);
        return a + (b - a) * f;
    }

    static float Hash01(int i, int seed)
    {
        uint h = (uint)(i * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// Draws the prepared frame into the current target (call between BeginDrawing and the UI);
    /// <paramref name="overlaid"/>: the HUD is drawn over it next.
    /// </summary>
    public void Draw(int width, int height, bool overlaid = false)
    {
        if (camera == null)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            return;
        }
        bool scaled = BeginTarget(width, height, out int w, out int h);
        DrawScene(camera, w, h);
        if (scaled) EndTarget(width, height, overlaid);
        else if (BrightnessFactor(Brightness) != 1f) DrawBrightness(Brightness, width, height);
    }

    /// <summary>The player's brightness, laid over the finished 3D picture (not the HUD): 1 leaves it as drawn.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>
    /// What the brightness multiplies the picture by, in the steps of 1/255 the blended pass
    /// takes, so that folding it into the stretch gives the same picture: 1 near 1.
    /// </summary>
    static float BrightnessFactor(float brightness)
    {
        if (!(MathF.Abs(brightness - 1f) >= 0.01f)) return 1f;
        float g = brightness < 1f ? brightness : MathF.Min(brightness - 1f, 1f);
        float v = Math.Clamp(MathF.Round(g * 255f), 0f, 255f) / 255f;
        return brightness < 1f ? v : 1f + v;
    }

    /// <summary>
    /// Multiplies the picture in the window by the brightness with one blended quad: the
    /// destination colour scales the quad's, so grey g darkens to g × picture and, added on top
    /// of the picture, lifts it to (1 + g) × picture.
    /// </summary>
    static void DrawBrightness(float brightness, int w, int h)
    {
        const int DstColor = 0x0306, Zero = 0, One = 1, Add = 0x8006;
        float g = brightness < 1f ? brightness : MathF.Min(brightness - 1f, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(DstColor, brightness < 1f ? Zero : One, Add);
        Raylib.BeginBlendMode(BlendMode.Custom);
        byte v = (byte)Math.Clamp(MathF.Round(g * 255f), 0f, 255f);
        Raylib.DrawRectangle(0, 0, w, h, new RColor(v, v, v, (byte)255));
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// With a render scale below 1, points drawing at a smaller picture that <see cref="EndTarget"/>
    /// then stretches over the window: on a software rasteriser every pixel is shaded on the CPU.
    /// </summary>
    internal bool BeginTarget(int width, int height, out int w, out int h)
    {
        w = width;
        h = height;
        if (RenderScale >= 0.999f) return false;
        w = Math.Max(1, (int)MathF.Round(width * RenderScale));
        h = Math.Max(1, (int)MathF.Round(height * RenderScale));
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            // A drawn stretch then takes the edge pixels as the copy does, not the opposite edge.
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(target);
        return true;
    }

    /// <summary>
    /// Stretches the smaller picture over the window, the brightness folded into the stretch where
    /// it can be; <paramref name="overlaid"/>: something is drawn over the window afterwards.
    /// </summary>
    internal void EndTarget(int width, int height, bool overlaid = false)
    {
        Raylib.EndTextureMode();
        var tex = target.Texture;
        // At half or a third of the size each pixel becomes two by two or three by three: a
        // framebuffer copy does that at a third of the cost of a filtered quad on a software
        // rasteriser, and the picture stays sharper. A multisampled window cannot take such a copy.
        int times = width / tex.Width;
        bool copy = blitWorks && !WindowOpener.Multisampled && times >= 2 && tex.Width * times == width && tex.Height * times == height;
        float factor = BrightnessFactor(Brightness);
        // Another brightness than 1 would cost a second pass over every pixel of the window; the
        // stretch multiplies by it instead, taking the same pixels the copy or the filtered quad would.
        // And whatever is drawn over the window after a framebuffer copy is a pass of the software
        // rasteriser of its own, which costs more than the copy saves: under the HUD the stretch
        // is drawn too, and the HUD shares its pass. A software rasteriser builds the filtered copy
        // or a program the first time it is asked for one (tens of milliseconds): the very first
        // picture takes the plain quad below, so the window shows it that much sooner.
        bool first = stretchedFrames++ == 0;
        if ((factor != 1f || (overlaid && !first)) && StretchLit(tex, width, height, copy, factor)) return;
        // Any other size is a filtered stretch: the same copy with a filter, which a software
        // rasteriser does faster than a textured quad (and without the quad's wrap of each edge
        // into the opposite one's outermost pixels); a filtered quad where the copy cannot be had.
        if (!(copy && TryCopy(tex, width, height)) && !(!WindowOpener.Multisampled && !first && TryFilteredCopy(tex, width, height)))
        {
            // Render textures are stored bottom-up: the source rectangle flips them.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        }
        if (factor != 1f) DrawBrightness(Brightness, width, height);
    }

    bool TryCopy(Texture2D tex, int width, int height)
    {
        try
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            rlBlitFramebuffer(0, 0, tex.Width, tex.Height, 0, 0, width, height, ColorBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            blitWorks = false;
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return false;
        }
    }

    bool TryFilteredCopy(Texture2D tex, int width, int height)
    {
        if (!filteredCopyWorks) return false;
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        filteredCopyWorks = GlInfo.BlitFramebuffer(0, 0, tex.Width, tex.Height, 0, 0, width, height, linear: true);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return filteredCopyWorks;
    }

    static bool filteredCopyWorks = true;
    int stretchedFrames;

    // The stretch with the brightness in it (compiled on first use; invalid: unavailable).
    Shader stretch;
    bool stretchTried;
    int stretchFactorLoc;

    /// <summary>Draws the picture over the window times the brightness; <paramref name="whole"/>: each pixel repeated a whole number of times, as the copy does. False without the program.</summary>
    bool StretchLit(Texture2D tex, int width, int height, bool whole, float factor)
    {
        if (!stretchTried)
        {
            stretchTried = true;
            stretch = Raylib.LoadShaderFromMemory(Shaders.StretchVertex, Shaders.StretchFragment);
            stretchFactorLoc = Raylib.GetShaderLocation(stretch, "brightness");
        }
        if (!Raylib.IsShaderValid(stretch)) return false;
        Raylib.SetShaderValue(stretch, stretchFactorLoc, factor, ShaderUniformDataType.Float);
        // At a whole-number size every window pixel's centre lies well inside one picture pixel, so
        // the nearest one is the copy's; a software rasteriser samples it faster than it fetches by
        // the pixel's position.
        if (whole) Raylib.SetTextureFilter(tex, TextureFilter.Point);
        // The picture covers the window: blended, every pixel of the window would be read first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(stretch);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (whole) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return true;
    }

    const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int ColorBufferBit = 0x4000;
    static bool blitWorks = true;

    // raylib's own framebuffer copy (nearest pixels); the binding's declaration of it takes no arguments.
    [System.Runtime.InteropServices.DllImport("raylib")]
    static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    void DrawScene(ECamera camera, int width, int height)
    {
        // A scene's look gives its sky; without one the camera's background shows.
        var sky = foundSettings != null ? settings.Sky : camera.Background;
        Raylib.ClearBackground(ToRaylib(sky with { A = 1f }));
        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + eyeForward, Up = eyeUp, FovY = camera.FieldOfView, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(ToRaylib(projection));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        viewportWidth = width;
        viewportHeight = height;
        if (ReadyAhead)
        {
            ReadyAhead = ReadyNext();
            Raylib.ClearBackground(ToRaylib(sky with { A = 1f }));
        }

        Rlgl.EnableBackfaceCulling();
        submitter.Begin(view * projection);
        int split = SplitAt(opaqueCount);
        for (int i = 0; i < opaqueCount; i++)
        {
            if (i == split) GlInfo.Flush();
            DrawMesh(in opaque[opaqueOrder[i]]);
        }
        if (transparentCount > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++) DrawMesh(in transparent[i]);
            Rlgl.EnableDepthMask();
        }
        submitter.End();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        DrawnCount = opaqueCount + transparentCount;
        int triangles = 0;
        for (int i = 0; i < opaqueCount; i++) triangles += opaque[i].Mesh.TriangleCount;
        for (int i = 0; i < transparentCount; i++) triangles += transparent[i].Mesh.TriangleCount;
        TriangleCount = triangles;

        if (labelCount > 0 && LabelsShown)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < labelCount; i++) DrawLabel(labels[i].Text, labels[i].Distance);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        Raylib.EndMode3D();
    }

    void SetFrameUniforms(Program p)
    {
        if (p.FrameSet == frame) return;
        p.FrameSet = frame;
        p.Forget();
        var sh = p.Shader;
        var s = settings;
        float grainSeed = (frame * 7919) % 1024;
        Raylib.SetShaderValue(sh, p.Screen, new Vector4(viewportWidth, viewportHeight, PostEffects ? 0.6f : 0f, grainSeed), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, p.Ambient, ToLinear(s.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.FogColor, ToLinear(s.FogColor), ShaderUniformDataType.Vec3);
        var fogRange = s.FogEnd > s.FogStart ? new Vector2(s.FogStart, s.FogEnd) : new Vector2(1e6f, 2e6f);
        Raylib.SetShaderValue(sh, p.FogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sh, p.ViewPos, eye, ShaderUniformDataType.Vec3);
        if (dirCount > 0)
        {
            Raylib.SetShaderValueV(sh, p.DirDirection, dirDirection.AsSpan(0, dirCount), ShaderUniformDataType.Vec3, dirCount);
            Raylib.SetShaderValueV(sh, p.DirColor, dirColor.AsSpan(0, dirCount), ShaderUniformDataType.Vec3, dirCount);
        }
    }

    /// <summary>Fills the light arrays with the lamps that reach an item; returns how many.</summary>
    int LightsFor(in DrawItem item) => LightsFor(item, out _);

    /// <summary>As above; <paramref name="which"/> tells the chosen lamps apart (five bits each).</summary>
    int LightsFor(in DrawItem item, out ulong which)
    {
        // The lamps that reach the item, the strongest on it kept: every lamp a surface takes is
        // paid for on each of its pixels, and beyond the first few the rest add little.
        int kept = 0;
        int cap = Math.Clamp(LampsPerObject, 0, Shaders.MaxObjectLights);
        for (int i = 0; i < lampCount && cap > 0; i++)
        {
            ref readonly var l = ref lamps[i];
            var lp = new Vector3(l.Position.X, l.Position.Y, l.Position.Z);
            float range = l.Position.W;
            float reach = range + item.Radius;
            float d2 = Vector3.DistanceSquared(lp, item.Center);
            if (d2 > reach * reach) continue;
            float near = MathF.Max(0f, MathF.Sqrt(d2) - item.Radius);
            float x2 = near * near / (range * range);
            float window = MathF.Max(1f - x2, 0f);
            float weight = (l.Color.X + l.Color.Y + l.Color.Z) * window * window / (1f + 16f * x2);
            int at = kept;
            while (at > 0 && lampWeight[at - 1] < weight) at--;
            if (at >= cap) continue;
            for (int k = Math.Min(kept, cap - 1); k > at; k--) { lampWeight[k] = lampWeight[k - 1]; lampPick[k] = lampPick[k - 1]; }
            lampWeight[at] = weight;
            lampPick[at] = i;
            if (kept < cap) kept++;
        }
        // In the frame's lamp order, so the same set always fills the arrays the same way.
        Array.Sort(lampPick, 0, kept);
        which = 0;
        for (int n = 0; n < kept; n++)
        {
            int i = lampPick[n];
            ref readonly var l = ref lamps[i];
            objPos[n] = new Vector4(l.Position.X, l.Position.Y, l.Position.Z, 1f / (l.Position.W * l.Position.W));
            objColor[n] = l.Color;
            objDir[n] = l.Direction;
            which |= (ulong)(i + 1) << (5 * n);
        }
        return kept;
    }

    void DrawMesh(in DrawItem item)
    {
        int n = LightsFor(item, out ulong which);
        var p = ProgramFor(dirCount, n, item.Renderer.Gloss > 0f);
        SetFrameUniforms(p);
        var sh = p.Shader;
        if (n > 0 && which != p.Lights)
        {
            p.Lights = which;
            Raylib.SetShaderValueV(sh, p.LightPos, objPos.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, p.LightColor, objColor.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, p.LightDir, objDir.AsSpan(0, n), ShaderUniformDataType.Vec4, n);
        }
        var m = item.Renderer;
        var c = m.Color;
        var baseValue = new Vector4(ToLinear(c), Math.Clamp(c.A, 0f, 1f));
        if (baseValue != p.BaseValue) { p.BaseValue = baseValue; Raylib.SetShaderValue(sh, p.BaseColor, baseValue, ShaderUniformDataType.Vec4); }
        var emission = ToLinear(m.Emission);
        if (emission != p.EmissionValue) { p.EmissionValue = emission; Raylib.SetShaderValue(sh, p.Emission, emission, ShaderUniformDataType.Vec3); }
        float gloss = Math.Clamp(m.Gloss, 0f, 1f);
        if (gloss != p.GlossValue) { p.GlossValue = gloss; Raylib.SetShaderValue(sh, p.Gloss, gloss, ShaderUniformDataType.Float); }
        bool patterned = patterns.TryGet(m.Pattern ?? "", out var tex);
        float strength = patterned ? 1f : 0f;
        if (strength != p.PatternValue) { p.PatternValue = strength; Raylib.SetShaderValue(sh, p.PatternStrength, strength, ShaderUniformDataType.Float); }
        if (patterned && item.PatternScale != p.PatternScaleValue) { p.PatternScaleValue = item.PatternScale; Raylib.SetShaderValue(sh, p.PatternScale, item.PatternScale, ShaderUniformDataType.Vec3); }
        submitter.Use(sh);
        submitter.Texture(patterned ? tex.Id : plain.Id);
        if (item.Renderer.Color.A < 0.999f) p.DrawnSeeThrough = true;
        else p.DrawnOpaque = true;

        if (item.TwoSided) Rlgl.DisableBackfaceCulling();
        else if (item.Mirrored) Rlgl.SetCullFace(0);
        submitter.Draw(item.Mesh, item.Model);
        if (item.TwoSided) Rlgl.EnableBackfaceCulling();
        else if (item.Mirrored) Rlgl.SetCullFace(1);
    }

    void DrawLabel(Text3D t, float distance)
    {
        var o = t.GameObject;
        var block = Texts.Get(t, t.Text);
        Texts.Layout(block, Atlas.BaseSize, 0f);
        float unit = MathF.Max(t.Size, 1e-4f) / Atlas.BaseSize;
        Vector3 right, up;
        if (t.Billboard)
        {
            var ls = o.LossyScale;
            right = eyeRight * (unit * MathF.Abs(ls.X));
            up = eyeUp * (unit * MathF.Abs(ls.Y));
        }
        else
        {
            var w = o.WorldMatrix;
            right = new Vector3(w.M11, w.M12, w.M13) * unit;
            up = new Vector3(w.M21, w.M22, w.M23) * unit;
        }
        var s = settings;
        var color = t.Color;
        if (s.FogEnd > s.FogStart)
            color = EColor.Lerp(color, s.FogColor with { A = color.A }, (distance - s.FogStart) / (s.FogEnd - s.FogStart));
        var tint = ToRaylib(color);
        float lineH = Atlas.BaseSize;
        int lines = block.Lines.Count;
        int h = (int)t.Alignment % 3, v = (int)t.Alignment / 3;
        float top = v switch { 0 => 0f, 1 => lines * lineH * 0.5f, _ => lines * lineH };
        // A hair towards the camera so a label on a surface does not fight it for depth.
        var origin = o.Position + Vector3.Normalize(eye - o.Position) * 0.002f;
        for (int i = 0; i < lines; i++)
        {
            var line = block.Lines[i];
            if (line.Length == 0) continue;
            float x = h switch { 0 => 0f, 1 => -line.Width * 0.5f, _ => -line.Width };
            var lineOrigin = origin + right * x + up * (top - i * lineH);
            Atlas.DrawRun3D(block.LineCodepoints(i), lineOrigin, right, up, tint);
        }
    }

    /// <summary>The opaque draw before which the frame is flushed, or -1 for none.</summary>
    // One split only: every flushed part costs the rasteriser a pass over its tiles and a wait for its slowest thread.
    internal int SplitAt(int opaqueDraws) => SplitFrame && opaqueDraws >= SplitFrom ? Math.Max(1, (int)(opaqueDraws * SplitShare)) : -1;

    /// <summary>Opaque draws of the last prepared frame (they come first in <see cref="CopyDrawList"/>).</summary>
    internal int OpaqueCount => opaqueCount;

    /// <summary>For the benchmark: every mesh the last frame drew, with its transform, program, pattern and colour.</summary>
    internal void CopyDrawList(List<BareDraw> into)
    {
        into.Clear();
        for (int i = 0; i < opaqueCount + transparentCount; i++)
        {
            ref readonly var item = ref (i < opaqueCount ? ref opaque[opaqueOrder[i]] : ref transparent[i - opaqueCount]);
            var p = ProgramFor(dirCount, LightsFor(item), item.Renderer.Gloss > 0f);
            var texture = patterns.TryGet(item.Renderer.Pattern ?? "", out var tex) ? tex : plain;
            var c = item.Renderer.Color;
            into.Add(new BareDraw(item.Mesh, item.Model, p.Shader, p.BaseColor, texture, new Vector4(ToLinear(c), Math.Clamp(c.A, 0f, 1f)), item.TwoSided, item.Mirrored));
        }
    }

    /// <summary>The view times the projection of the last prepared frame (row-vector form).</summary>
    internal Matrix4x4 ViewProjection => view * projection;

    public void Dispose()
    {
        foreach (var p in programs) if (p != null) Raylib.UnloadShader(p.Shader);
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (stretch.Id != 0) Raylib.UnloadShader(stretch);
        patterns.Dispose();
        meshes.Dispose();
        Atlas.Dispose();
    }
}
