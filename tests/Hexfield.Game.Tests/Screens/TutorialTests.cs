/*
 * Walks the how-to-play pages by calling the screen's own handlers and compares the text with the
 * localized messages. ShoHowToPlay opens page one, each OK moves one page on, and the OK on page
 * four closes the screen. The last test samples the pulsing hand frame by frame.
 */
using Hexfield.Engine;
using static Hexfield.Game.Tests.Screens.ScreenWorld;

namespace Hexfield.Game.Tests.Screens;

[Collection("Runtime")]
public class TutorialTests
{
    private readonly GameUi _ui = Make();

    /// <summary>
    /// Without arguments the message is taken as it stands and does not go through string.Format;
    /// page 4 is read this way.
    /// </summary>
    private static string Page(int n, params string[] args) =>
        args.Length == 0 ? LocManager.Get("Tutorial.Message" + n) : string.Format(LocManager.Get("Tutorial.Message" + n), args);

    [Fact]
    public void Ok_walks_the_four_pages_with_their_colour_tags_and_closes_after_the_last()
    {
        var t = _ui.tutorialUi;
        t.ShoHowToPlay();
        Assert.Equal(0f, Alpha(t)); // the first page fades in
        string[] expected =
        [
            Page(1, "</color>", "<color=#e6d92e>"),
            Page(2, "</color>", "<color=#64eb34>", "<color=#ffab0f>"),
            Page(3, "</color>", "<color=#e6d92e>"),
            Page(4),
        ];
        // The text is checked before the OK that leaves the page, so the fourth pass reads page 4
        // and then closes the tutorial.
        for (int page = 0; page < 4; page++)
        {
            Assert.Equal(expected[page], t.tutorialText!.Text);
            Assert.True(t.GameObject.ActiveSelf);
            Runtime.Current.StepSeconds(0.25f);
            Assert.Equal(1f, Alpha(t));
            t.OnOkButtonClicked();
        }
        Assert.False(t.GameObject.ActiveSelf);
        Assert.Null(t.returnCallback);
        // The tags really colour words: page 1 shows some text in the yellow of its tag.
        Assert.Contains(Color.FromHex("#e6d92e"), RichText.Parse(expected[0]).Select(c => c.Color));
    }

    [Fact]
    public void How_to_play_during_page_three_starts_again_at_page_one()
    {
        var t = _ui.tutorialUi;
        t.ShoHowToPlay();
        t.OnOkButtonClicked();
        t.OnOkButtonClicked();
        Assert.Equal(3, t.Page);
        _ui.hudUi.Show(true);
        _ui.hudUi._ShowHowTo(); // the tutorial's veil covers the button itself

        Assert.Equal(1, t.Page);
        Assert.Equal(Page(1, "</color>", "<color=#e6d92e>"), t.tutorialText!.Text);
    }

    [Fact]
    public void The_hand_pulses_up_to_a_fifth_larger_and_back()
    {
        var t = _ui.tutorialUi;
        t.ShoHowToPlay();
        var hand = t.GetComponentInChildren<TutorialHand>()!.Transform;
        // Both start outside the range the hand can reach, so the first frame replaces them.
        float max = 0f, min = 9f;
        for (int i = 0; i < 90; i++)
        {
            Runtime.Current.Step();
            max = MathF.Max(max, hand.LocalScale.X);
            min = MathF.Min(min, hand.LocalScale.X);
        }
        // The lower bound demands a frame close to the peak of 1.2; the extra 0.0001 allows for
        // float rounding.
        Assert.InRange(max, 1.19f, 1.2001f);
        Assert.InRange(min, 0.999f, 1.05f);
    }
}
