using Revude.Engine;

namespace Revude;

/// <summary>
/// The chapter choice: a chapter button shows the loading panel and, a little over a second
/// later, loads that chapter; a second press within that second changes which one.
/// </summary>
public sealed class selectchapter : Component
{
    public GameObject? loadingPanel;

    public string NameChapter = "";
    public int state;
    public float timerLoad;

    protected override void OnEnable() => loadingPanel?.SetActive(false);

    public void Chapter1() => Choose("game");
    public void Chapter2() => Choose("game2");
    public void Chapter3() => Choose("game3");

    void Choose(string scene)
    {
        Time.Scale = 1f;
        NameChapter = scene;
        loadingPanel?.SetActive(true);
        // The chapter's file and templates are read while the panel shows.
        World.Scenes.Prefetch(scene);
    }

    protected override void Update()
    {
        // Once the load is asked for it is not asked again, even if the scene turns out to be missing.
        if (NameChapter != "" && state != 2)
        {
            state = 1;
            timerLoad += Time.Delta;
        }
        if (timerLoad > 1f && state == 1)
        {
            state = 2;
            World.Scenes.Load(NameChapter);
        }
    }
}
