using Raylib_cs;
using Revude.Engine;
using Revude.Engine.Rendering;
using Revude.Engine.UI;

namespace Revude.Tests.Frontend;

/// <summary>
/// Every label of the menus, the panels and the HUD, in every language, fits the box the layout
/// gives it: a word wider than its box or more lines than its box holds spill over the buttons
/// and panel edges beside it. Measured with the shipped font's own advances, as the desktop lays
/// text out (wrapped at the box's width, lines 1.22 glyphs high).
/// </summary>
public sealed unsafe class LabelFitTests
{
    const float LineHeight = 1.22f, BakeSize = 48f;
    static readonly Lazy<Dictionary<int, float>> Advances = new(LoadAdvances);

    static Dictionary<int, float> LoadAdvances()
    {
        var bytes = File.ReadAllBytes(ContentStore.PathOf(FontCharset.FontFile));
        var cps = Enumerable.Range(0x20, 0x3100 - 0x20).Concat(Enumerable.Range(0x4E00, 0x9FFF - 0x4E00)).Concat(Enumerable.Range(0xFF00, 0xF0)).ToArray();
        var result = new Dictionary<int, float>();
        fixed (byte* data = bytes)
        fixed (int* p = cps)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, (int)BakeSize, p, cps.Length, FontType.Default);
            for (int i = 0; i < cps.Length; i++) result[cps[i]] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        return result;
    }

    /// <summary>Fills the texts in a language until disposed, then puts English back for the tests that follow.</summary>
    static IDisposable InLanguage(string language)
    {
        VariblesGlobal.SelectLanguage = language;
        VariblesGlobalText.Fill();
        return new Restore();
    }

    sealed class Restore : IDisposable
    {
        public void Dispose()
        {
            VariblesGlobal.SelectLanguage = "";
            VariblesGlobalText.Fill("English");
        }
    }

    static float Advance(int cp) => cp == '\t' ? Advance(' ') * 4f : Advances.Value.TryGetValue(cp, out var a) ? a : BakeSize * 0.5f;

    static readonly string[] Scenes = { "consent", "main", "chapters", "game", "game2", "game3", "final", "final2", "badend", "infocharacter" };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var scene in Scenes)
            foreach (var language in VariblesGlobalText.LanguageNames) data.Add(scene, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryLabelFitsItsBox(string scene, string language)
    {
        using var t = new GameTestWorld();
        using var texts = InLanguage(language);
        t.World.Scenes.LoadNow(scene);
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        t.Frames(30);
        int measured = Measure(t.World, problems, "");
        // The bad end shows its words only once its scene has played.
        for (int second = 0; measured == 0 && second < 30 && t.World.Scenes.ActiveName == scene; second++)
        {
            t.Frames(60);
            measured = Measure(t.World, problems, "");
        }
        // Each panel that is shut now, opened alone.
        var canvases = new List<Canvas>();
        t.World.FindComponents(canvases);
        var shut = new List<GameObject>();
        foreach (var c in canvases) CollectShut(c.GameObject, shut);
        foreach (var panel in shut)
        {
            if (panel.IsDestroyed) continue;
            panel.SetActive(true);
            t.Frames(2);
            if (!panel.IsDestroyed && panel.ActiveInHierarchy) measured += Measure(t.World, problems, panel.Name + ": ");
            if (!panel.IsDestroyed) panel.SetActive(false);
            t.Frames(1);
        }
        Assert.True(measured > 0, $"{scene} shows no label");
        Assert.True(problems.Count == 0, $"{scene}, {language}:\n" + string.Join("\n", problems));
    }

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var language in VariblesGlobalText.LanguageNames) data.Add(language);
        return data;
    }

    // Every message in the info box, and every caption and line of the HUD in its own label,
    // once the opening shot is over (every chapter carries the same HUD).
    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryMessageAndCaptionFitsTheHud(string language)
    {
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in new[] { "game" })
        {
            using var t = new GameTestWorld();
            using var texts = InLanguage(language);
            t.World.Scenes.LoadNow(scene);
            t.Frames(5);
            t.SkipIntro();
            t.Frames(10);
            Measure(t.World, problems, scene + ": ");
            // The two quotes are in the table but never shown.
            foreach (var (slot, text) in VariblesGlobalText.Snapshot().Where(s => !s.Key.StartsWith("NO_translate", StringComparison.Ordinal)))
            {
                Assert.True(InfoBox.Show(t.World, text), $"{scene}: an info box was up already");
                t.Frames(2);
                var box = t.World.Find(InfoBox.ObjectName)!;
                Assert.Equal(1, Measure(t.World, problems, $"{scene} {slot}: ", box));
                Component.DestroyObject(box);
                t.Frames(1);
            }
            var captions = new List<Captions>();
            t.World.FindComponents(captions);
            var label = captions.Single().GameObject.GetComponentInChildren<UiText>()!;
            foreach (var row in GameTexts.All.Where(r => r.Key.StartsWith("Caption.", StringComparison.Ordinal)))
            {
                label.Text = row.In(language);
                t.Frames(1);
                Measure(t.World, problems, $"{scene} {row.Key}: ", captions.Single().GameObject);
            }
            // The controls line in both mouse looks; its component rewrites it every frame, so it is measured at once.
            var hint = t.Get("ControlsHint");
            var line = hint.GetComponent<UiText>()!;
            foreach (var row in GameTexts.All.Where(r => r.Key.StartsWith("Controls.Hint", StringComparison.Ordinal)))
            {
                line.Text = row.In(language);
                Assert.Equal(1, Measure(t.World, problems, $"{scene} {row.Key}: ", hint));
            }
        }
        Assert.True(problems.Count == 0, $"{language}:\n" + string.Join("\n", problems));
    }

    static void CollectShut(GameObject o, List<GameObject> into)
    {
        foreach (var child in o.Children)
        {
            if (!child.ActiveSelf) into.Add(child);
            else CollectShut(child, into);
        }
    }

    /// <summary>Adds a line for each shown label that does not fit; answers how many labels it measured.</summary>
    static int Measure(World world, SortedSet<string> problems, string where, GameObject? within = null)
    {
        int measured = 0;
        var texts = new List<UiText>();
        if (within != null) within.GetComponentsInChildren(texts);
        else world.FindComponents(texts);
        var lines = new List<TextLayout.Line>();
        foreach (var text in texts)
        {
            if (!text.GameObject.ActiveInHierarchy || !text.Enabled || string.IsNullOrWhiteSpace(text.Text)) continue;
            var rect = text.GetComponent<UiRect>();
            if (rect == null || rect.ScreenRect.Width <= 1f || rect.ScreenRect.Height <= 1f) continue;
            float canvasScale = rect.Canvas?.ScaleFactor ?? 1f;
            float px = text.FontSize * canvasScale;
            var r = rect.ScreenRect;
            measured++;
            float scale = px / BakeSize;
            TextLayout.Wrap(TextLayout.Codepoints(text.Text), text.Wrap ? r.Width + 0.5f : 0f, cp => Advance(cp) * scale, lines);
            float widest = lines.Max(l => l.Width);
            float height = px * LineHeight * MathF.Max(0.1f, text.LineSpacing) * lines.Count;
            var name = $"{where}{Path(text.GameObject)} \"{text.Text.Replace("\n", "\\n")}\"";
            if (widest > r.Width + 2f) problems.Add($"{name}: {widest:F0} px wide in a box of {r.Width:F0}");
            else if (height > r.Height + px * 0.25f) problems.Add($"{name}: {lines.Count} lines, {height:F0} px high in a box of {r.Height:F0}");
        }
        return measured;
    }

    static string Path(GameObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
