using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// One of the black bars over the opening shot, sliding off its edge of the screen. When it is
/// gone, or after ten seconds, it puts the chapter's title up, once.
/// </summary>
public sealed class CanvasBlack : Component
{
    /// <summary>1 slides down (the bottom bar), 2 slides up (the top bar).</summary>
    public int Parametr;
    public float Speed = 16f;
    public bool StateChapter;
    public float TimeChapter = 10f;
    UiRect? rect;

    protected override void Start()
    {
        rect = GetComponent<UiRect>();
        Speed = World.Screen.Height / 30;
    }

    protected override void Update()
    {
        TimeChapter -= Time.Delta;
        if (TimeChapter <= 0f && !StateChapter) ShowTitle();
        if (rect == null) return;
        var p = rect.AnchoredPosition;
        if (MathF.Abs(p.Y) > 4f)
        {
            float step = Speed * Time.Delta;
            rect.AnchoredPosition = new Vector2(p.X, Parametr == 1 ? p.Y - step : Parametr == 2 ? p.Y + step : p.Y);
            World.Ui.MarkLayoutDirty();
        }
        else if (!StateChapter) ShowTitle();
    }

    void ShowTitle()
    {
        StateChapter = true;
        var parent = Find("CanvasBlack");
        var title = parent != null ? World.Instantiate("UI/Chapter1", parent) : null;
        if (title != null) title.Name = "Chapter1";
    }
}
