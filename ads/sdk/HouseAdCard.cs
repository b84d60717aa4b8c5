using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// A full-screen house advertisement: marked as one, closable once its short delay has passed,
/// and, when it is a rewarded one, counting down to the reward. Runs on unscaled time so a
/// paused game still lets the player close it.
/// </summary>
public sealed class HouseAdCard : Component
{
    public UiText? Title;
    public UiText? Body;
    public UiText? Badge;
    public UiText? Footer;
    public UiText? CloseLabel;
    public UiText? RewardLabel;
    public UiImage? Icon;
    public UiButton? CloseButton;

    /// <summary>Seconds before the close button works.</summary>
    public float CloseDelay = 3f;
    /// <summary>Seconds of watching that earn the reward; 0 for an ad without one.</summary>
    public float RewardSeconds;

    public event Action? Clicked;
    /// <summary>The player closed the card; the flag says whether the reward had been earned.</summary>
    public event Action<bool>? Closed;
    public event Action? Rewarded;

    public float Watched { get; private set; }
    public bool RewardEarned { get; private set; }
    public bool CanClose => Watched >= CloseDelay;

    int shownSecond = -1, shownRewardSecond = -1;
    bool closed;

    public void Begin(float closeDelay, float rewardSeconds)
    {
        CloseDelay = MathF.Max(0f, closeDelay);
        RewardSeconds = MathF.Max(0f, rewardSeconds);
        Watched = 0f;
        Refresh();
    }

    protected override void Update()
    {
        Watched += Time.UnscaledDelta;
        // Escape or Enter closes it on every screen, with or without a menu navigator: the close
        // button is the one thing a keyboard can press here.
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter)) Close();
        if (RewardSeconds > 0f && !RewardEarned && Watched >= RewardSeconds)
        {
            RewardEarned = true;
            Rewarded?.Invoke();
        }
        Refresh();
    }

    // Labels change once a second at most, so a shown ad does not build a string every frame.
    void Refresh()
    {
        int left = (int)MathF.Ceiling(CloseDelay - Watched);
        if (left != shownSecond)
        {
            shownSecond = left;
            if (CloseLabel != null) CloseLabel.Text = left > 0 ? GameTexts.Format("Ads.CloseIn", left) : GameTexts.Get("Common.Close");
            if (CloseButton != null) CloseButton.Interactable = left <= 0;
        }
        if (RewardLabel == null) return;
        int rewardLeft = RewardSeconds <= 0f ? -1 : RewardEarned ? 0 : (int)MathF.Ceiling(RewardSeconds - Watched);
        if (rewardLeft == shownRewardSecond) return;
        shownRewardSecond = rewardLeft;
        RewardLabel.Text = rewardLeft < 0 ? "" : rewardLeft == 0 ? GameTexts.Get("Ads.RewardEarned") : GameTexts.Format("Ads.RewardIn", rewardLeft);
    }

    /// <summary>The close button: ends the ad once its delay has passed.</summary>
    public void Close()
    {
        if (closed || !CanClose) return;
        closed = true;
        DestroyObject(GameObject);
        Closed?.Invoke(RewardEarned);
    }

    /// <summary>A press on the advertisement itself.</summary>
    public void Click() => Clicked?.Invoke();

    /// <summary>Takes the card away without a close report (its ad was destroyed).</summary>
    public void Dismiss()
    {
        if (closed) return;
        closed = true;
        DestroyObject(GameObject);
    }
}
