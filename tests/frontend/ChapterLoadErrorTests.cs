using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Frontend;

/// <summary>A chapter card whose scene is missing or broken: the message it leaves can be left again.</summary>
public class ChapterLoadErrorTests
{
    // Through a card the loading panel covers the choice; a load asked for elsewhere leaves the
    // choice's own keys live under the message.
    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Escape, true)]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Escape, false)]
    public void TheKeyOnTheMessageReturnsToAFreshChapterChoiceAndNothingBehindItAnswers(Key key, bool throughACard)
    {
        using var t = new GameTestWorld("chapters");
        t.Frames(2);
        if (throughACard)
        {
            t.World.FindIncludingHidden("BtnChapter2")!.GetComponent<UiButton>()!.Click();
            t.World.FindComponent<selectchapter>()!.NameChapter = "nochapter";
            t.Seconds(1.2f);
        }
        else
        {
            t.World.Scenes.Load("nochapter");
            t.Frames(1);
        }
        Assert.Contains("nochapter", t.World.ContentError);

        t.World.Input.SetKey(key, true);
        t.Frames(1);
        t.World.Input.SetKey(key, false);
        t.Seconds(1.5f);

        // Neither the highlighted card (Enter) nor the Back button (Escape) took the key.
        Assert.Null(t.World.ContentError);
        Assert.Equal("chapters", t.World.Scenes.ActiveName);
        Assert.Null(t.World.Find("LoadingPanel"));
        Assert.Equal("", t.World.FindComponent<selectchapter>()!.NameChapter);
    }
}
