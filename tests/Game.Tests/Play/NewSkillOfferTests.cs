/*
 * Plays on the city until the new-skill offer opens, then checks its content, its buttons and the
 * choice of the next skill. FiveTaps brings the screen to the point where an offer is due, and
 * Offer waits for the form and returns it. Which skill is proposed depends on the unlock flags in
 * GameEntry.Setting; the form itself takes the name from the NextSkill data node. The tap counter
 * is back at zero once an offer has opened, so each new offer needs five more taps.
 */
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Play;

/// <summary>The new-skill offer: what it shows, its two buttons, and which skill comes next.</summary>
public class NewSkillOfferTests
{
    /// <summary>Five accepted taps on the city, a cooldown apart; the fifth may open the offer.</summary>
    private static void FiveTaps(PlayScreenDriver d)
    {
        for (int i = 0; i < 5; i++)
        {
            d.Tap();
            d.Flow.StepSeconds(1.1f);
        }
    }

    private static NewSkillForm Offer(PlayScreenDriver d)
    {
        // Waits for the form itself instead of a fixed time, since it need not be open in the
        // frame of the fifth tap.
        d.Flow.RunUntil(() => d.Flow.Form<NewSkillForm>(UIFormId.NewSkillForm) != null, "the offer");
        d.Flow.StepSeconds(0.4f);
        return d.Flow.Form<NewSkillForm>(UIFormId.NewSkillForm)!;
    }

    [Fact]
    public void The_offer_shows_the_black_hole_and_its_unlock_button_asks_for_its_video_and_closes_at_once()
    {
        using var d = new PlayScreenDriver();
        FiveTaps(d);
        var offer = Offer(d);
        Assert.Equal("Heidong", offer.OfferedSkill);
        Assert.Same(UiStyle.Tile("Heidong"), offer.NewSkill!.Sprite);
        Assert.Equal("BLACK HOLE", offer.NewSkillTitle!.Text);

        int daodan = d.Count("Daodan");
        // The pointer is only pressed here, and after one frame the video is requested and the
        // form gone: the button acts on the press, not on the release.
        d.Input.Press(d.PointOf("NewSkillUnlockButton"));
        d.Flow.Step();
        Assert.Equal("ShowRewardedVideoAd(Heidong)", d.Calls[^1]);
        Assert.Null(d.Flow.Form<NewSkillForm>(UIFormId.NewSkillForm));
        // Looking only at the last lines keeps an earlier mention of the skill from satisfying the
        // check.
        Assert.Contains("[Info] Heidong", d.Flow.Log.Lines.TakeLast(20));
        d.Input.Release();
        d.Flow.Step(2);

        // The press on the offer's button used no skill on the city behind it.
        Assert.Equal(daodan, d.Count("Daodan"));
        Assert.Equal(0, d.Form.AcceptedTaps);
    }

    [Fact]
    public void A_closed_offer_comes_back_with_the_same_skill_five_taps_later()
    {
        using var d = new PlayScreenDriver();
        FiveTaps(d);
        Offer(d);
        d.Press("NewSkillCloseButton");
        Assert.Null(d.Flow.Form<NewSkillForm>(UIFormId.NewSkillForm));
        d.Flow.StepSeconds(0.2f);
        Assert.Equal(0, d.Form.AcceptedTaps);
        // Five taps leave four missiles, because the tap that brings up the offer adds none. The
        // second round adds four more, which gives the 8 below.
        Assert.Equal(4, d.Count("Daodan"));

        FiveTaps(d);
        Assert.Equal("Heidong", Offer(d).OfferedSkill);
        Assert.Equal(8, d.Count("Daodan"));
    }

    [Fact]
    public void A_press_on_the_dimming_around_the_offer_uses_no_skill()
    {
        using var d = new PlayScreenDriver();
        FiveTaps(d);
        Offer(d);
        // This point lies on the dimming, away from the offer's buttons: the form stays open, the
        // missile count stays at 4 and the tap is not accepted.
        d.Tap(new System.Numerics.Vector2(200, 300));
        Assert.Equal(4, d.Count("Daodan"));
        Assert.Equal(0, d.Form.AcceptedTaps);
        Assert.NotNull(d.Flow.Form<NewSkillForm>(UIFormId.NewSkillForm));
    }

    [Fact]
    public void Once_the_offered_skill_is_earned_the_next_offer_proposes_the_next_locked_one_and_then_none()
    {
        using var d = new PlayScreenDriver();
        FiveTaps(d);
        d.Press("NewSkillUnlockButton");
        // Stands for the video having been watched. The reward must both store the unlock flag and
        // take the cover off the skill's button.
        d.Flow.Reward("Heidong");
        d.Flow.Step(3);
        Assert.True(GameEntry.Setting!.GetBool("Heidong"));
        Assert.False(d.Covered("Heidong"));

        FiveTaps(d);
        // With the black hole earned, the search moves on to the entry at index 4 of the
        // catalogue, so reordering the catalogue changes this expectation.
        Assert.Equal(SkillCatalog.Skills[4].Identifier, Offer(d).OfferedSkill);
        d.Press("NewSkillCloseButton");

        // Writes the flags straight to the settings, without videos, so that no locked skill is
        // left to propose.
        foreach (var s in SkillCatalog.Skills)
        {
            GameEntry.Setting.SetBool(s.Identifier, true);
        }

        d.Flow.StepSeconds(0.2f);
        FiveTaps(d);
        // Also covers a form that is still loading, which a plain look for an open form would
        // miss.
        Assert.False(d.Flow.IsOpenOrLoading(UIFormId.NewSkillForm));
    }

    [Fact]
    public void An_offered_name_without_an_icon_keeps_the_previous_icon_and_is_still_offered()
    {
        using var d = new PlayScreenDriver();
        FiveTaps(d);
        var offer = Offer(d);
        d.Press("NewSkillCloseButton");

        // Goes round the play screen's own choice: the name is put where the form reads it, and
        // the form is opened directly with the main procedure.
        GameEntry.DataNode!.Set(Constant.DataNode.NextSkill, "Xifuzhadan");
        GameEntry.UI!.OpenUIForm(UIFormId.NewSkillForm, d.Flow.Procedure<Wrecktown.Game.Core.Procedures.ProcedureMain>());
        d.Flow.RunUntil(() => d.Flow.Form<NewSkillForm>(UIFormId.NewSkillForm) != null, "the offer again");
        // Reopening yields the same form object, so its image still holds the sprite of the
        // earlier offer. As no sprite matches the new name, the black hole's tile stays, while the
        // skill asked for is the new one.
        Assert.Same(offer, d.Flow.Form<NewSkillForm>(UIFormId.NewSkillForm));
        Assert.Equal("Xifuzhadan", offer.OfferedSkill);
        Assert.Same(UiStyle.Tile("Heidong"), offer.NewSkill!.Sprite);
        offer.UnLockedBtn();
        Assert.Equal("ShowRewardedVideoAd(Xifuzhadan)", d.Calls[^1]);
    }

    [Fact]
    public void Every_skill_has_an_icon_named_after_it_and_a_name_in_the_offer()
    {
        using var d = new PlayScreenDriver();
        FiveTaps(d);
        var offer = Offer(d);
        // Compares the sequences in order: the sprites must follow the catalogue entry by entry,
        // so a skill added to one needs its place in the other.
        Assert.Equal(SkillCatalog.Skills.Select(s => s.Identifier), offer.sprites.Select(NewSkillForm.SpriteName));
        Assert.All(offer.titles, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        Assert.Equal("GameButton", d.Flow.Scenes.Find("NewSkillUnlockButton")!.Tag);
        Assert.Equal("GameButton", d.Flow.Scenes.Find("NewSkillCloseButton")!.Tag);
        Assert.NotNull(d.Flow.Scenes.Find("VideoMark")!.GetBehaviour<Image>());
    }
}
