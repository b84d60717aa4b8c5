using Revude.Engine;

namespace Revude;

/// <summary>
/// The list of the four achievements with a tick beside each one earned. It fills itself when it
/// is first shown; the ticks of achievements not yet earned are removed.
/// </summary>
public sealed class PanelAchievements : Component
{
    static readonly (string Label, string Slot)[] Rows =
    {
        ("TextAchive1", "Text58"),
        ("TextAchive2", "Text60"),
        ("TextAchive3", "Text59"),
        ("TextAchive4", "Text61"),
    };

    protected override void Start()
    {
        var title = Find("AchievementsTitle")?.GetComponent<Revude.Engine.UI.UiText>();
        if (title != null) title.Text = GameTexts.Get("Story.Achievements");
        foreach (var (label, slot) in Rows) Escape.SetLabel(World, label, slot);
        int[] earned = { VariblesGlobal.Achievement1, VariblesGlobal.Achievement2, VariblesGlobal.Achievement3, VariblesGlobal.Achievement4 };
        for (int n = 1; n <= 4; n++)
            if (earned[n - 1] == 0) DestroyObject(Find("Acheck" + n));
    }

    /// <summary>The panel's own close button hides it again.</summary>
    public void Close() => GameObject.SetActive(false);
}
