/*
 * Drives the advert consent question on the main menu through its stored key, its two buttons and
 * the privacy text that opens over it. Each test starts a fresh run from FrontEnd.Run, loads the
 * menu, clicks by object name, and then reads the preferences, the visible panels and the count of
 * advert initialisations. That count ties the two sides together: it stays at zero while the
 * question is open and is one once an answer exists.
 */
using Seamwright.Engine;
using Seamwright.Game.Flow;
using static Seamwright.Game.Tests.Flow.FrontEnd;

namespace Seamwright.Game.Tests.Flow;

public class ConsentPanelTests
{
    /// <summary>
    /// A stored 0 counts as an answer just as 1 does; what matters is that the key exists.
    /// </summary>
    [Theory]
    [InlineData("", true, 0)]
    [InlineData("ConsentSet=0", false, 1)]
    [InlineData("ConsentSet=1", false, 1)]
    public void The_panel_asks_only_while_the_key_does_not_exist_at_all(string prefs, bool asks, int initializations)
    {
        var h = Run(prefs).Load(Menu);
        Assert.Equal(asks, h.Shown("consentPanel"));
        Assert.Equal(initializations, AdRequests("InitializeAds"));
    }

    [Theory]
    [InlineData("Accept", 1)]
    [InlineData("Decline", 0)]
    public void An_answer_is_stored_closes_the_panel_and_starts_the_adverts(string button, int value)
    {
        var h = Run().Load(Menu);
        h.Click(button);
        Assert.Equal(value, h.Prefs.GetInt("ConsentSet"));
        Assert.False(h.Shown("consentPanel"));
        Assert.Equal(1, AdRequests("InitializeAds"));
        Assert.True(h.Shown("privacyBtnCheck"));

        // the next start of the menu writes the key again and does not ask
        h.Load(Menu);
        Assert.False(h.Shown("consentPanel"));
        Assert.Equal(1, h.Prefs.GetInt("ConsentSet"));
    }

    [Fact]
    public void Accept_and_decline_weigh_the_same_and_the_privacy_text_opens_and_closes_over_them()
    {
        var h = Run().Load(Menu);
        Assert.Equal(h.Get<UIRect>("Accept").Size, h.Get<UIRect>("Decline").Size);
        Assert.Same(h.Get<Image>("Accept").Sprite, h.Get<Image>("Decline").Sprite);

        h.Click("ShowPrivacy");
        Assert.True(h.Shown("privacyPanel"));
        // The privacy page covers the question, so the click cannot reach Accept and the harness
        // throws instead of pressing it.
        Assert.Throws<InvalidOperationException>(() => { h.Click("Accept"); });
        h.Click("PrivacyOkay");
        Assert.False(h.Shown("privacyPanel"));
        Assert.True(h.Shown("consentPanel"));
    }

    [Fact]
    public void Reading_the_privacy_text_from_the_question_answers_the_notice_which_then_never_shows()
    {
        var h = Run().Load(Menu);
        h.Click("ShowPrivacy");
        Assert.False(h.Shown("privacyBtnCheck"));
        h.Click("PrivacyOkay").Click("Decline");
        Assert.Equal(1, h.Prefs.GetInt("PrivacyCheck"));
        Assert.True(ExitPopUp.exitCheck);
        // Two frames pass first, so a notice that was merely late would be seen.
        h.Frames(2);
        Assert.False(h.Shown("privacyBtnCheck"));
        Assert.True(h.Shown("playOfMainPage"));
    }
}
