using Revude.Engine;

namespace Revude;

/// <summary>
/// The main menu: opens its panels, leads to the mode panel, the character viewer, the privacy
/// and rate links, and out of the game. The second opening of the achievements panel in one
/// visit of the menu asks for an interstitial.
/// </summary>
public sealed class StartUiMain : Component
{
    public GameObject? BackPanel;
    public GameObject? SettingPanel;
    public GameObject? PanelAchievements;
    public GameObject? modeSelectionPanel;
    public GameObject? partSelectionPanel;
    public GameObject? loadingPanel;
    public GameObject? PanelLanguage;

    public int _btnClickCounter;
    public int _adShowClickCounter = 2;

    protected override void Start()
    {
        _btnClickCounter = 0;
        PanelLanguage?.SetActive(false);
        VariblesGlobal.SelectObject = "";
        VariblesGlobal.SelectObjectOld = "";
    }

    protected override void OnEnable()
    {
        loadingPanel?.SetActive(false);
        Find("mPanelDead")?.SetActive(false);
    }

    public void StartGame()
    {
        var canvas = Find("Canvas");
        if (canvas == null) return;
        var panel = World.Instantiate("UI/PanelLoad", canvas);
        if (panel != null) panel.Name = "PanelLoad";
    }

    public void ShowModeSelectionPanel() => modeSelectionPanel?.SetActive(true);
    public void loadscnes1() => modeSelectionPanel?.SetActive(true);
    public void ShowPartSelectionPanel() => partSelectionPanel?.SetActive(true);
    public void ShowSettingPanel() => SettingPanel?.SetActive(true);
    public void ShowLanguagePanel() => PanelLanguage?.SetActive(true);
    public void OnBackpanelFalse() => BackPanel?.SetActive(false);

    public void ShowAchivments()
    {
        _btnClickCounter++;
        PanelAchievements?.SetActive(true);
        Log.Info($"achievements opened: {_btnClickCounter}, interstitial at {_adShowClickCounter}");
        if (_adShowClickCounter == _btnClickCounter)
        {
            AdsManager.instance?.ShowInterstitialAd(false);
            _adShowClickCounter = 0;
        }
    }

    public void HideAchivements() => PanelAchievements?.SetActive(false);

    public void ShowPolicy()
    {
        var link = AdsManager.instance?._firebaseJsonData?.app_privacyPolicyLink;
        if (string.IsNullOrEmpty(link)) Log.Warn("privacy policy: the ads document gives no link");
        else LinkNotice.Open(World, link);
    }

    public void RateGame() => StoreLinks.OpenRateLink(World);

    public void infoCharacters()
    {
        loadingPanel?.SetActive(true);
        World.Scenes.Load("infocharacter");
    }

    public void OnQuit() => World.App.Quit();
    public void ExitApp() => World.App.Quit();
}
