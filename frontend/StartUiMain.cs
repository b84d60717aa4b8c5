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

    /// <summary>
    /// Opens the privacy policy of the ads document. The policy stays reachable whatever the
    /// remote copy says: a blank link or one that is not a web address gives the shipped
    /// document's link, as it does before the ads layer is up.
    /// </summary>
    public void ShowPolicy()
    {
        var link = AdsManager.instance?._firebaseJsonData?.app_privacyPolicyLink;
        if (!StoreLinks.IsWebLink(link))
        {
            if (!string.IsNullOrEmpty(link)) Log.Warn($"privacy policy: the ads document's link is not a web address, using the shipped one: '{FirebaseJsonData.ForDisplay(link, 200)}'");
            link = AdsManager.ShippedPrivacyLink();
        }
        if (StoreLinks.IsWebLink(link)) LinkNotice.Open(World, link!);
        else Log.Warn("privacy policy: no ads document gives a link");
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
