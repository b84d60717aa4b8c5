using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The game-mode panel: four modes with a tick on the chosen one and a line about it. Classic
/// holds until another is chosen; its start button leads to the chapter choice.
/// </summary>
public sealed class pregame : Component
{
    public UiText? ghosText;
    public UiText? TextEasy;
    public UiText? TextClassic;
    public UiText? TextHard;
    public UiText? TextDesc;
    public UiImage? ghostImage;
    public UiImage? easyImage;
    public UiImage? classicImage;
    public UiImage? hardImage;
    /// <summary>Pictures (image sprites) of a ticked and an unticked box.</summary>
    public string ImgCheck = "icon:check";
    public string ImgUnCheck = "ring";

    static readonly string[] CheckNames = ["Ghost", "Easy", "Classic", "Hard"];

    protected override void Start()
    {
        VariblesGlobal.GameMode = 1;
        SetText(TextDesc, VariblesGlobalText.Text41);
        SetText(ghosText, VariblesGlobalText.Text37);
        SetText(TextEasy, VariblesGlobalText.Text55);
        SetText(TextClassic, VariblesGlobalText.Text38);
        SetText(TextHard, VariblesGlobalText.Text39);
    }

    public void SelectGhost() => Select(0, ghostImage, VariblesGlobalText.Text40);
    public void SelectClassic() => Select(1, classicImage, VariblesGlobalText.Text41);
    public void SelectHard() => Select(2, hardImage, VariblesGlobalText.Text42);
    public void SelectEasy() => Select(3, easyImage, VariblesGlobalText.Text56);

    void Select(int mode, UiImage? tick, string description)
    {
        VariblesGlobal.GameMode = mode;
        AllUnCheck();
        if (tick != null) tick.Sprite = ImgCheck;
        SetText(TextDesc, description);
    }

    public void AllUnCheck()
    {
        foreach (var name in CheckNames)
            if (Find(name)?.GetComponent<UiImage>() is { } image) image.Sprite = ImgUnCheck;
    }

    public void StartGame()
    {
        AdsManager.instance?.ShowInterstitialAd(false);
        World.Scenes.Load("chapters");
    }

    static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
