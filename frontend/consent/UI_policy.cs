using System.Collections;
using Revude.Engine;

namespace Revude;

/// <summary>
/// The consent screen: one question about personalised ads, the list of ad partners, and a page
/// after a refusal. Both answers end in the menu; the answer lasts for this run only.
/// </summary>
public sealed class UI_policy : Component
{
    public GameObject? Panel1;
    public GameObject? Panel2;
    public GameObject? Panel3;
    /// <summary>Shown while the menu is on its way after the yes button.</summary>
    public GameObject? WaitingLabel;

    Routine? leaving;

    protected override void Start() => SaveLoadG.LoadData();

    public void btnYes()
    {
        VariblesGlobal.AdmobNPA = 0;
        SaveLoadG.SaveData();
        GameObject.Name = "NewCanvas";
        WaitingLabel?.SetActive(true);
        if (leaving == null || leaving.IsDone) leaving = StartRoutine(ToMenuAfterWait());
    }

    IEnumerator ToMenuAfterWait()
    {
        yield return Wait.Seconds(World.Random.Range(2, 4));
        World.Scenes.Load("main");
    }

    public void btnNo()
    {
        VariblesGlobal.AdmobNPA = 1;
        SaveLoadG.SaveData();
        Show(Panel3);
    }

    public void btnShowParntners() => Show(Panel2);
    public void btnPanel2Back() => Show(Panel1);
    public void btnPanel3Back() => Show(Panel1);
    public void btnPanel3Agree() => World.Scenes.Load("main");

    void Show(GameObject? panel)
    {
        Panel1?.SetActive(panel == Panel1);
        Panel2?.SetActive(panel == Panel2);
        Panel3?.SetActive(panel == Panel3);
    }
}
